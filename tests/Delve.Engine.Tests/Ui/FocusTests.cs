/*
 * Drives the interface's focus with simulated pad, key and tap input, and checks where it lands
 * and which buttons click. Each test builds a Screen in its own TestWorld and steps once before
 * relying on the focus, since that step hands it to the scope's first button. The Screen's buttons
 * write their names to Clicks, so the tests can tell a focus move from a press and see the order
 * of presses. The PlayerInput helpers run the frames their input needs, while input fed straight
 * to the world needs a Step after it.
 */
using System.Numerics;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Testing;

namespace Delve.Engine.Tests.Ui;

/// <summary>The focus, moved and pressed through the input layer as a gamepad does.</summary>
public class FocusTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A screen of six buttons in a scope, as on a pad's screen: three across the top (a b c),
    /// one wide below them (wide), and two at the bottom (left, right). Its back button is "right".
    /// </summary>
    private sealed class Screen
    {
        /// <summary>
        /// The order matters: Node reads T, and Add falls back on Root as the parent, so both are
        /// set before the first button is made. First and Back look their buttons up by name and so
        /// come after the Add calls.
        /// </summary>
        public Screen(TestWorld t)
        {
            T = t;
            var canvas = t.World.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            Root = Node(canvas.Transform, "screen", new ScreenRect(0f, 0f, 1080f, 1920f));
            Scope = Root.GameObject.AddComponent<FocusScope>();
            Add("a", new ScreenRect(100f, 1500f, 200f, 120f));
            Add("b", new ScreenRect(440f, 1500f, 200f, 120f));
            Add("c", new ScreenRect(780f, 1500f, 200f, 120f));
            Add("wide", new ScreenRect(100f, 1000f, 880f, 120f));
            Add("left", new ScreenRect(100f, 400f, 300f, 120f));
            Add("right", new ScreenRect(680f, 400f, 300f, 120f));
            Scope.First = Buttons["b"];
            Scope.Back = Buttons["right"];
            PlayerInput.PlugPad(t.Driver, true, Dt);
        }

        public TestWorld T { get; }

        public RectTransform Root { get; }

        public FocusScope Scope { get; }

        public Dictionary<string, Button> Buttons { get; } = [];

        public List<string> Clicks { get; } = [];

        /// <summary>
        /// Null while nothing has the focus, so a comparison with a name fails instead of throwing.
        /// </summary>
        public string? Focus => T.World.Interface.Focus?.GameObject.Name;

        /// <summary>
        /// The name is the object's name, the key in Buttons and the entry written to Clicks, so it
        /// should be unique on a screen.
        /// </summary>
        public Button Add(string name, ScreenRect rect, Transform? parent = null)
        {
            var r = Node(parent ?? Root.Transform, name, rect);
            r.GameObject.AddComponent<Image>();
            var b = r.GameObject.AddComponent<Button>();
            b.OnClick += () => Clicks.Add(name);
            Buttons[name] = b;
            return b;
        }

        /// <summary>
        /// With anchor and pivot at zero, X and Y count from the parent's lower left corner. The
        /// rectangle of a button added under a window is therefore relative to the window, not to
        /// the screen.
        /// </summary>
        public RectTransform Node(Transform parent, string name, ScreenRect rect) =>
            T.World.CreateObject(name, parent).AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new(rect.X, rect.Y), new(rect.Width, rect.Height));

        public void Pad(GamepadButton button) => PlayerInput.Pad(T.Driver, button, Dt);
    }

    /// <summary>
    /// Distances go by the layout above. From wide, b lies straight overhead while a and c are 340
    /// px to the side, so up picks b. Below it, left and right are equally far off, 290 px to
    /// either side, and left wins. Where nothing lies in the pressed direction, as above b or
    /// beside right, the focus stays where it is.
    /// </summary>
    [Theory]
    [InlineData("b", GamepadButton.DPadLeft, "a")]
    [InlineData("b", GamepadButton.DPadRight, "c")]
    [InlineData("b", GamepadButton.DPadUp, "b")]
    [InlineData("a", GamepadButton.DPadDown, "wide")]
    [InlineData("c", GamepadButton.DPadDown, "wide")]
    [InlineData("wide", GamepadButton.DPadUp, "b")]
    [InlineData("wide", GamepadButton.DPadDown, "left")]
    [InlineData("left", GamepadButton.DPadRight, "right")]
    [InlineData("right", GamepadButton.DPadUp, "wide")]
    [InlineData("right", GamepadButton.DPadRight, "right")]
    public void TheDPadMovesTheFocusToTheNearestButtonThatWay(string from, GamepadButton press, string to)
    {
        using var t = new TestWorld();
        var screen = new Screen(t);
        t.Step();
        // SetFocus answers whether the button could take the focus; it refuses one that an open
        // window puts out of reach.
        Assert.True(t.World.Interface.SetFocus(screen.Buttons[from]));

        screen.Pad(press);

        Assert.Equal(to, screen.Focus);
        Assert.Empty(screen.Clicks);
    }

    [Fact]
    public void APressesTheFocusBPressesBackAndAHeldStickRepeatsAfterAPause()
    {
        using var t = new TestWorld();
        var screen = new Screen(t);
        t.Step();
        // No input so far: the first step gave the focus to the scope's First.
        Assert.Equal("b", screen.Focus);

        screen.Pad(GamepadButton.A);
        screen.Pad(GamepadButton.B);
        // A clicks the focused b. B clicks the scope's Back button, though the focus is not on it.
        Assert.Equal(["b", "right"], screen.Clicks);

        // Leaning the stick left from c: one step at once, the next only after the repeat delay.
        t.World.Interface.SetFocus(screen.Buttons["c"]);
        t.World.Input.PadAxis(GamepadAxis.LeftX, -1f);
        t.Step();
        Assert.Equal("b", screen.Focus);
        // Stops two frames short of the repeat delay, counted from the first move. The four frames
        // after that cross it, which leaves room for the cast rounding down and for float error.
        t.Run((int)(UiSystem.RepeatDelay / Dt) - 2);
        Assert.Equal("b", screen.Focus);
        t.Run(4);
        Assert.Equal("a", screen.Focus);
        t.World.Input.PadAxis(GamepadAxis.LeftX, 0f);
        t.Step();
    }

    [Fact]
    public void AWindowOverTheScreenTakesTheFocusAndGivesItBackWhenItCloses()
    {
        using var t = new TestWorld();
        var screen = new Screen(t);
        var window = screen.Node(screen.Root.Transform, "window", new ScreenRect(200f, 600f, 680f, 700f));
        // This scope names no First, so the focus finds its own way to ok when the window opens.
        var scope = window.GameObject.AddComponent<FocusScope>();
        var ok = screen.Add("ok", new ScreenRect(240f, 640f, 200f, 100f), window.Transform);
        var cancel = screen.Add("cancel", new ScreenRect(640f, 640f, 200f, 100f), window.Transform);
        scope.Back = cancel;
        // Hidden at first, so the focus starts on the screen and moves to a, the place it has to
        // come back to later.
        window.GameObject.SetActive(false);
        t.Step();
        screen.Pad(GamepadButton.DPadLeft);
        Assert.Equal("a", screen.Focus);

        window.GameObject.SetActive(true);
        t.Step();
        // The window's own buttons only: the screen's under it are out of reach.
        Assert.Equal("ok", screen.Focus);
        screen.Pad(GamepadButton.DPadUp);
        Assert.Equal("ok", screen.Focus);
        screen.Pad(GamepadButton.DPadRight);
        Assert.Equal("cancel", screen.Focus);
        Assert.False(t.World.Interface.SetFocus(screen.Buttons["c"]));

        // Handlers run in the order they were added, so Clicks already holds "cancel" when this
        // one closes the window.
        cancel.OnClick += () => window.GameObject.SetActive(false);
        screen.Pad(GamepadButton.B);
        t.Step();
        // The focus returns to a, where it stood before the window opened, and not to the scope's
        // First, b.
        Assert.Equal("a", screen.Focus);
        Assert.Equal(["cancel"], screen.Clicks);
        _ = ok;
    }

    [Fact]
    public void AFocusedButtonThatHidesHandsTheFocusToTheNearestAndPassedOverButtonsAreNeverFocused()
    {
        using var t = new TestWorld();
        var screen = new Screen(t);
        // Down from b would otherwise reach wide. Passed over, it leaves left and right, equally
        // far away, and left wins again.
        screen.Buttons["wide"].Focusable = false;
        t.Step();
        screen.Pad(GamepadButton.DPadDown);
        Assert.Equal("left", screen.Focus);

        screen.Buttons["left"].GameObject.SetActive(false);
        t.Step();
        // Of the buttons that can still take the focus, right is nearest: its centre is 580 px
        // from left's, while a's is about 1101 px away.
        Assert.Equal("right", screen.Focus);

        // A tap moves the focus to what it pressed.
        PlayerInput.Tap(t.Driver, screen.Buttons["c"].RectTransform.Rect.Center, Dt);
        Assert.Equal("c", screen.Focus);
    }

    [Fact]
    public void TheFocusShowsOnlyWhileThePlayerUsesKeysOrAGamepad()
    {
        using var t = new TestWorld();
        var screen = new Screen(t);
        t.Step();
        // A button has the focus from the first step on, but FocusShown stays false until a key or
        // the pad is used.
        Assert.False(t.World.Interface.FocusShown);
        screen.Pad(GamepadButton.DPadRight);
        Assert.True(t.World.Interface.FocusShown);
        // No button lies at (50, 50), so it is the use of the pointer alone that hides the focus.
        PlayerInput.Tap(t.Driver, new Vector2(50f, 50f), Dt);
        Assert.False(t.World.Interface.FocusShown);
        PlayerInput.Key(t.Driver, Key.Tab, Dt);
        Assert.True(t.World.Interface.FocusShown);
        // The last input was a key, yet the scope's setting overrules it.
        screen.Scope.ShowsRing = false;
        Assert.False(t.World.Interface.FocusShown);
    }

    [Fact]
    public void AListEntryIsChosenAsTheFocusReachesItAndAFreshWindowHoldsItsPressesAndItsFocusBack()
    {
        using var t = new TestWorld();
        var screen = new Screen(t);
        screen.Buttons["c"].ClicksOnFocus = true;
        t.Step();
        screen.Pad(GamepadButton.DPadRight);
        // No A press was sent: c clicked because the focus reached it.
        Assert.Equal(["c"], screen.Clicks);

        var guard = screen.Root.GameObject.AddComponent<PressGuard>();
        screen.Root.GameObject.SetActive(false);
        t.Step();
        // Showing the screen again starts the guard's hold-back. The A press and the move left
        // both fall into it, so nothing clicks and the focus stays on c. Getting the focus back
        // does not count as reaching c either, or Clicks would hold a second entry here.
        screen.Root.GameObject.SetActive(true);
        screen.Pad(GamepadButton.A);
        screen.Pad(GamepadButton.DPadLeft);
        Assert.Equal(["c"], screen.Clicks);
        Assert.Equal("c", screen.Focus);
        // Waits on the guard's own answer, up to a bound of 60, so the test does not depend on how
        // long the hold-back lasts.
        t.RunUntil(() => guard.Accepts, 60);
        screen.Pad(GamepadButton.A);
        Assert.Equal(["c", "c"], screen.Clicks);
    }
}
