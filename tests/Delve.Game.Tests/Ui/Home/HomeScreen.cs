using System.Numerics;
using Delve.Engine;
using Delve.Engine.Input;
using Delve.Engine.Rendering;
using Delve.Engine.Storage;
using Delve.Engine.Ui;
using Delve.Game.Content;
using Delve.Game.Progress;
using Delve.Game.Scenes;
using Delve.Game.Ui.Home;
using Delve.Game.Ui.Run;
using Delve.Testing;

namespace Delve.Game.Tests.Ui.Home;

/// <summary>
/// The real home scene in a test world, with its own data folder, test content and a row of
/// dungeons made here, driven as a player drives it: pointer presses and drags at widgets, and keys.
/// </summary>
public sealed class HomeScreen : IDisposable
{
    /// <summary>Physics steps are 0.02 s: one frame of that length is one step, so counters count per frame.</summary>
    public const float Frame = 0.02f;

    private readonly TempFolder folder = new();

    public HomeScreen(Action<ContentBuilder>? author = null, int seed = 7)
    {
        T = new TestWorld(seed);
        World.Storage = new GameStorage(folder.Path, World.Log);
        var builder = new ContentBuilder();
        author?.Invoke(builder);
        Content = builder.Install(World);
        Dungeons =
        [
            new DungeonData { id = 0, dungeonName = "Cellar", level = 1 },
            new DungeonData { id = 1, dungeonName = "Crypt", level = 4 },
            new DungeonData { id = 2, dungeonName = "Keep", level = 7 },
        ];
        World.RegisterScene(HomeScene.Name, w => HomeScene.Build(w, new HomeSetup { Dungeons = Dungeons, Active = Active }));
        World.RegisterScene(HomeManager.GameScene, w => w.CreateObject("Run"));
    }

    public TestWorld T { get; }

    public World World => T.World;

    public GameContent Content { get; }

    public AccountData Account => Content.Assets.Account;

    public ActiveData Active { get; } = new();

    public List<DungeonData> Dungeons { get; }

    public string SavePath => SaveManager.path;

    public DungeonSlider Slider => Find<DungeonSlider>(includeInactive: true);

    public HomeUiManager Ui => Find<HomeUiManager>(includeInactive: true);

    public UIItemViewWin Window => Find<UIItemViewWin>(includeInactive: true);

    public Hero Hero => HomeManager.ActiveHero!;

    /// <summary>Marks the tutorial finished, so the home scene stays open.</summary>
    public HomeScreen PastTutorial()
    {
        Dungeons[0].finished = true;
        return this;
    }

    /// <summary>Writes a save file, as a previous program run would have left it.</summary>
    public HomeScreen WithSave(SaveData save)
    {
        SaveManager.Save(save);
        return this;
    }

    /// <summary>Opens the home scene and runs its first frame.</summary>
    public HomeScreen Open()
    {
        World.LoadScene(HomeScene.Name);
        Step();
        return this;
    }

    public void Step(int frames = 1) => T.Run(frames, Frame);

    public T Find<T>(bool includeInactive = false)
        where T : class => SceneSearch.Find<T>(World, includeInactive);

    /// <summary>The widget object of that name, searched below the whole interface.</summary>
    public RectTransform Widget(string name) => SceneSearch.Widget(World, name);

    /// <summary>Presses and releases the pointer at the middle of a widget.</summary>
    public void Press(RectTransform widget) => Tap(widget.Rect.Center);

    public void Press(Component onWidget) => Press(onWidget.GetComponent<RectTransform>()!);

    /// <summary>A player's tap: once the item window, if it has just appeared, takes presses.</summary>
    public void Tap(Vector2 at)
    {
        Settle();
        PlayerInput.Tap(T.Driver, at, Frame);
    }

    /// <summary>Waits, as a player reads a window first, until the item window takes presses.</summary>
    public void Settle() => T.RunUntil(() => Window.GetComponent<PressGuard>() is not { IsActiveAndEnabled: true, Accepts: false } && Options.guard is not { IsActiveAndEnabled: true, Accepts: false }, 60, Frame);

    public UIOptionsView Options => Find<UIOptionsView>(includeInactive: true);

    /// <summary>Presses at a point, moves by a pixel offset over a few frames, and lets go there.</summary>
    public void Drag(Vector2 from, float dx)
    {
        PlayerInput.Pointer(T.Driver, from, true, Frame);
        // Past the drag threshold first, where the drag begins; the row counts from there.
        var start = from + new Vector2(Math.Sign(dx) * (Pointer.DragThreshold + 6f), 0f);
        PlayerInput.Pointer(T.Driver, start, true, Frame);
        PlayerInput.Pointer(T.Driver, start + new Vector2(dx, 0f), true, Frame);
        PlayerInput.Pointer(T.Driver, start + new Vector2(dx, 0f), false, Frame);
    }

    /// <summary>Screen pixels per world unit along the row, at its depth.</summary>
    public float PixelsPerUnit()
    {
        var cam = Camera.Main!;
        var y = World.ScreenHeight / 2;
        var a = cam.ScreenToWorldPoint(new Vector3(400f, y, Slider.zCam)).X;
        var b = cam.ScreenToWorldPoint(new Vector3(600f, y, Slider.zCam)).X;
        return 200f / (b - a);
    }

    public void Key(Key key)
    {
        Settle();
        PlayerInput.Key(T.Driver, key, Frame);
    }

    /// <summary>A gamepad button pressed and let go, once the item window takes presses; the pad is plugged in first if it is not.</summary>
    public void Pad(GamepadButton button)
    {
        if (!World.Gamepad.Connected)
        {
            PlayerInput.PlugPad(T.Driver, true, Frame);
        }

        Settle();
        PlayerInput.Pad(T.Driver, button, Frame);
    }

    /// <summary>The name of the focused button's object, or none.</summary>
    public string? Focus => World.Interface.Focus?.GameObject.Name;

    public void Dispose()
    {
        try
        {
            T.Dispose();
        }
        finally
        {
            folder.Dispose();
        }
    }
}
