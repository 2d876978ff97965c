using System.Numerics;
using Delve.Engine;
using Delve.Engine.Ui;
using Delve.Game.Ui.Run;
using static Delve.Game.Scenes.HomeWidgets;

namespace Delve.Game.Scenes;

/// <summary>
/// The options window, the same at home and over a paused run: a dim over the screen and a panel
/// in its middle with the three volumes, the four switches, the telemetry choice with its sentence
/// and Done. Every row is a button the focus stops at.
/// </summary>
public static class OptionsWindow
{
    public static readonly Vector2 PanelSize = new(960f, 1640f);

    private const float RowWidth = 880f;

    private static readonly Color Dimmer = new(0f, 0f, 0f, 0.7f);
    private static readonly Color SwitchColor = new(0.16f, 0.2f, 0.28f);
    private static readonly Color VolumeColor = new(0.45f, 0.75f, 0.95f);

    public static UIOptionsView Build(World world, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(parent);
        var root = Fill(world, parent, "Options");
        var window = Fill(world, root.Transform, "Window");
        Image(window.GameObject, Dimmer, catchesPointer: true);
        // The press that opened the window must not land on a row under the finger.
        var guard = window.GameObject.AddComponent<PressGuard>();
        var scope = window.GameObject.AddComponent<FocusScope>();
        var panel = Node(world, window.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        Image(panel.GameObject, PanelColor, catchesPointer: true);
        var title = Node(world, panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(700f, 100f));
        Label(title.GameObject, "Options", 76f, Text);

        var view = new UIOptionsView { window = window.GameObject, scope = scope, guard = guard };
        var y = -160f;
        Volume(world, panel.Transform, "Master Volume", "Master volume", y, view, view.master);
        Volume(world, panel.Transform, "Music Volume", "Music", y -= 150f, view, view.music);
        Volume(world, panel.Transform, "Effects Volume", "Effects", y -= 150f, view, view.effects);
        Switch(world, panel.Transform, "Mute", "Mute", "M", y -= 170f, view.ToggleMute, view.mute);
        Switch(world, panel.Transform, "Fullscreen", "Fullscreen", "F", y -= 125f, view.ToggleFullscreen, view.fullscreen);
        Switch(world, panel.Transform, "Screen Shake", "Screen shake", "S", y -= 125f, view.ToggleShake, view.shake);
        Switch(world, panel.Transform, "Damage Numbers", "Damage numbers", "N", y -= 125f, view.ToggleNumbers, view.numbers);
        Switch(world, panel.Transform, "Telemetry", "Send telemetry", "T", y -= 125f, view.ToggleTelemetry, view.telemetry);
        var sentence = Node(world, panel.Transform, "Telemetry Text", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y - 120f), new Vector2(RowWidth, 150f));
        view.telemetryText = Label(sentence.GameObject, string.Empty, 34f, Dim, TextAlignment.TopLeft);
        view.telemetryText.WordWrap = true;

        var done = Node(world, panel.Transform, "Done", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(440f, 130f));
        view.closeButton = Button(world, done, ButtonColor, "Done", 60f, "Esc", view.Close, captionLift: 12f, pad: "B");
        scope.Back = view.closeButton;
        window.GameObject.SetActive(false);
        return root.GameObject.AddComponent(view);
    }

    /// <summary>A volume: its name and value above, a minus, the bar (where the focus rests) and a plus below.</summary>
    private static void Volume(World world, Transform parent, string name, string caption, float y, UIOptionsView view, OptionVolume volume)
    {
        var row = Node(world, parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(RowWidth, 140f));
        var label = Node(world, row.Transform, "Name", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(600f, 56f));
        Label(label.GameObject, caption, 44f, Text, TextAlignment.Left);
        var value = Node(world, row.Transform, "Value", Vector2.One, Vector2.One, Vector2.Zero, new Vector2(240f, 56f));
        volume.value = Label(value.GameObject, "100%", 44f, Text, TextAlignment.Right);

        var minus = Node(world, row.Transform, "Less", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 76f));
        Button(world, minus, SwitchColor, "\u2212", 56f, "\u2190", () => view.Turn(volume, -1), captionLift: 8f).Focusable = false;
        var plus = Node(world, row.Transform, "More", new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(100f, 76f));
        Button(world, plus, SwitchColor, "+", 56f, "\u2192", () => view.Turn(volume, 1), captionLift: 8f).Focusable = false;
        var bar = Node(world, row.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(RowWidth - 240f, 76f));
        volume.fill = Bar(world, bar, VolumeColor);
        volume.bar = bar.GameObject.AddComponent<Button>();
        volume.bar.OnClick += () => view.SetFromPointer(volume);
        // The bar's back takes the pointer, so a tap anywhere on it sets the volume there.
        bar.GameObject.GetComponent<Image>()!.RaycastTarget = true;
    }

    /// <summary>A switch: one wide plate with its name at the left, On or Off at the right and its key under that.</summary>
    private static void Switch(World world, Transform parent, string name, string caption, string key, float y, Action onClick, OptionSwitch option)
    {
        var rect = Node(world, parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(RowWidth, 105f));
        option.button = Button(world, rect, SwitchColor, string.Empty, 0f, string.Empty, onClick);
        var label = Node(world, rect.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(600f, 70f));
        Label(label.GameObject, caption, 46f, Text, TextAlignment.Left);
        var state = Node(world, rect.Transform, "State", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 12f), new Vector2(200f, 60f));
        option.state = Label(state.GameObject, "Off", 46f, RunHud.Gold, TextAlignment.Right);
        var hint = Node(world, rect.Transform, "Key", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 6f), new Vector2(200f, 30f));
        var keyLabel = Label(hint.GameObject, key, 26f, Dim, TextAlignment.Right);
        hint.GameObject.AddComponent(new DeviceHint { Label = keyLabel, Keys = key });
    }
}
