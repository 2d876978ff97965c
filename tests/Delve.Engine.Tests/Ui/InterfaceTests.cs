/*
 * Tests the layout of widgets, the clicks on buttons, the hit test that decides who gets the
 * pointer, and the pointer and key classes beneath them. The button tests place rectangles on a
 * canvas, send presses through the TestWorld's driver and read the names of clicked buttons from a
 * list. The pointer and key map tests need no world: they feed bare objects by hand, one frame at
 * a time. Coordinates start at the lower left, with Y going up.
 */
using System.Numerics;
using Delve.Engine.Input;
using Delve.Engine.Ui;
using Delve.Testing;

namespace Delve.Engine.Tests.Ui;

public class InterfaceTests
{
    /// <summary>
    /// With anchor and pivot at zero, the rectangle's X and Y are an offset from the parent's lower
    /// left corner. With no parent, as for the panel below, they are screen coordinates.
    /// </summary>
    private static RectTransform Widget(World world, string name, Transform? parent, ScreenRect rect)
    {
        var r = world.CreateObject(name, parent).AddComponent<RectTransform>();
        r.Place(Vector2.Zero, Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height));
        return r;
    }

    private static Transform Canvas(World world)
    {
        var o = world.CreateObject("canvas");
        o.AddComponent<Canvas>();
        return o.Transform;
    }

    /// <summary>
    /// A log passed in is shared, so the clicks of several buttons can be compared in order;
    /// without one the button gets a list of its own. The Image is what the hit test finds, and the
    /// click goes from there to the Button.
    /// </summary>
    private static (Button Button, List<string> Clicks) AddButton(World world, Transform parent, string name, ScreenRect rect, List<string>? log = null)
    {
        log ??= [];
        var r = Widget(world, name, parent, rect);
        r.GameObject.AddComponent<Image>();
        var b = r.GameObject.AddComponent<Button>();
        b.OnClick += () => log.Add(name);
        return (b, log);
    }

    private static void Tap(TestWorld t, Vector2 at) => Tap(t, at, at);

    /// <summary>
    /// Press and release go in as two frames, since a click needs both. Different points for the
    /// two make a press that is let go elsewhere.
    /// </summary>
    private static void Tap(TestWorld t, Vector2 down, Vector2 up)
    {
        PlayerInput.Pointer(t.Driver, down, true, 1f / 60f);
        PlayerInput.Pointer(t.Driver, up, false, 1f / 60f);
    }

    [Fact]
    public void RectanglesNestInsideTheirParentsByAnchorAndPivot()
    {
        using var t = new TestWorld(screenWidth: 1080, screenHeight: 1920);
        var panel = Widget(t.World, "panel", null, new ScreenRect(100f, 200f, 400f, 300f));
        var child = t.World.CreateObject("child", panel.Transform).AddComponent<RectTransform>();
        // Top-right corner of the panel, pivot on the child's own top-right, 10 px in from both edges.
        child.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(50f, 20f));
        // The panel's top right corner is (500, 500). Ten pixels in gives (490, 490) for the
        // child's own top right, and taking off its 50 by 20 size gives (440, 470).
        Assert.Equal(new ScreenRect(440f, 470f, 50f, 20f), child.Rect);

        var fill = t.World.CreateObject("fill", panel.Transform).AddComponent<RectTransform>().Stretch(5f);
        // Five pixels come off every side, so each length shrinks by ten: 400 to 390 and 300 to
        // 290.
        Assert.Equal(new ScreenRect(105f, 205f, 390f, 290f), fill.Rect);

        // Moving the parent moves the children; setting a screen position moves the pivot there.
        panel.AnchoredPosition += new Vector2(0f, 100f);
        Assert.Equal(570f, child.Rect.Y);
        child.Position = new Vector2(300f, 300f);
        // The pivot is the child's top right corner, so placing it at (300, 300) puts the lower
        // left at (250, 280).
        Assert.Equal(new ScreenRect(250f, 280f, 50f, 20f), child.Rect);
    }

    [Fact]
    public void AFreshWindowIgnoresTapsAndKeysForItsFirstMomentsOfRealTimeThoughGameTimeStands()
    {
        using var t = new TestWorld();
        var canvas = Canvas(t.World);
        var window = Widget(t.World, "window", canvas, new ScreenRect(0f, 0f, 800f, 800f));
        window.GameObject.AddComponent<PressGuard>();
        var (ok, clicks) = AddButton(t.World, window.Transform, "ok", new ScreenRect(100f, 100f, 200f, 100f));
        window.GameObject.SetActive(false);
        t.Step();
        // Game time stops here, so a hold-back counted in game time would never end and the clicks
        // further down would fail.
        t.World.Time.TimeScale = 0f;

        window.GameObject.SetActive(true);
        // The hold-back begins with SetActive itself: no step has run yet.
        Assert.True(ok.IsGuarded);
        Tap(t, new Vector2(150f, 150f));
        // Calling Click directly is held back just like a tap.
        ok.Click();
        // Pressed while held back, let go after: still no click.
        for (var frame = 0; frame < 30; frame++)
        {
            // Feeds the pointer without letting go, so a single press spans the end of the
            // hold-back. Where the press began decides: the release comes when the button is free
            // again, yet it does not click.
            t.World.Pointer.Feed(new Vector2(150f, 150f), true);
            t.Step();
        }

        t.World.Pointer.Feed(new Vector2(150f, 150f), false);
        t.Step();
        Assert.Empty(clicks);

        Assert.False(ok.IsGuarded);
        Tap(t, new Vector2(150f, 150f));
        ok.Click();
        // One entry from the tap and one from the direct call.
        Assert.Equal(["ok", "ok"], clicks);

        // Shown again, it holds back again.
        window.GameObject.SetActive(false);
        // Hiding and showing with no step in between is enough to start the hold-back afresh.
        window.GameObject.SetActive(true);
        ok.Click();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void AClickIsAPressAndAReleaseOverTheSameButton()
    {
        using var t = new TestWorld();
        var canvas = Canvas(t.World);
        var (ok, clicks) = AddButton(t.World, canvas, "ok", new ScreenRect(100f, 100f, 200f, 100f));
        AddButton(t.World, canvas, "cancel", new ScreenRect(400f, 100f, 200f, 100f), clicks);

        PlayerInput.Pointer(t.Driver, new Vector2(150f, 150f), true, 1f / 60f);
        Assert.True(ok.IsPressed);
        Assert.True(t.World.Pointer.OverUi);
        PlayerInput.Pointer(t.Driver, new Vector2(150f, 150f), false, 1f / 60f);
        Assert.False(ok.IsPressed);
        Assert.Equal(["ok"], clicks);

        // Pressed on one button and let go over another, or beside it: no click.
        Tap(t, new Vector2(150f, 150f), new Vector2(450f, 150f));
        // The point (350, 150) lies in the gap between ok, which ends at 300, and cancel, which
        // starts at 400.
        Tap(t, new Vector2(150f, 150f), new Vector2(350f, 150f));
        Tap(t, new Vector2(700f, 700f));
        // The last tap was at (700, 700), where there is no widget.
        Assert.False(t.World.Pointer.OverUi);
        Assert.Equal(["ok"], clicks);

        ok.Interactable = false;
        Tap(t, new Vector2(150f, 150f));
        // Made interactable again first, so that being inactive is the sole thing holding back the
        // next tap.
        ok.Interactable = true;
        ok.GameObject.SetActive(false);
        Tap(t, new Vector2(150f, 150f));
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void WhatIsDrawnOnTopTakesThePointer()
    {
        using var t = new TestWorld();
        var canvas = Canvas(t.World);
        var clicks = new List<string>();
        var (under, _) = AddButton(t.World, canvas, "under", new ScreenRect(0f, 0f, 500f, 500f), clicks);
        // Added after under, so it is drawn on top. The point (150, 150) lies in both buttons and
        // (300, 300) in under alone.
        var (over, _) = AddButton(t.World, canvas, "over", new ScreenRect(100f, 100f, 100f, 100f), clicks);
        // A button's label is part of the button.
        var label = Widget(t.World, "text", over.Transform, new ScreenRect(0f, 0f, 100f, 100f));
        // As a raycast target the label can take the hit in front of its button, and the tap still
        // has to count for over.
        label.GameObject.AddComponent<Label>().RaycastTarget = true;

        Tap(t, new Vector2(150f, 150f));
        Tap(t, new Vector2(300f, 300f));
        Assert.Equal(["over", "under"], clicks);

        // A window in a later canvas blocks everything under it, even where it has no button.
        var window = t.World.CreateObject("window");
        window.AddComponent<Canvas>().SortOrder = 5;
        Widget(t.World, "panel", window.Transform, new ScreenRect(0f, 0f, 1080f, 1920f)).GameObject.AddComponent<Image>();
        Tap(t, new Vector2(150f, 150f));
        Assert.Equal(2, clicks.Count);
        // The hit is the panel's image and not null: it stops the pointer although no button
        // belongs to it.
        Assert.IsType<Image>(UiSystem.HitTest(t.World, new Vector2(150f, 150f)));

        // A panel that lets the pointer through does not block.
        window.GetComponentsInChildren<Image>()[0].RaycastTarget = false;
        // ButtonOf goes from whatever was hit to the button it belongs to, so a hit on the label
        // still gives over.
        Assert.Same(over, UiSystem.ButtonOf(UiSystem.HitTest(t.World, new Vector2(150f, 150f))));
        Assert.Same(under, UiSystem.ButtonOf(UiSystem.HitTest(t.World, new Vector2(300f, 300f))));
    }

    [Fact]
    public void ThePointerTellsTapsFromDrags()
    {
        var p = new Pointer();
        // Each Feed stands for one frame. Pressed, Released and Tapped hold for the one frame in
        // which they happen, while IsDown lasts as long as the press.
        p.Feed(new Vector2(100f, 100f), true);
        Assert.True(p.Pressed && p.IsDown && !p.IsDragging);
        p.Feed(new Vector2(110f, 100f), true);
        Assert.False(p.Pressed);
        Assert.False(p.IsDragging);
        // Delta is the movement since the previous feed. Ten pixels stay within the drag
        // threshold, so the release still counts as a tap.
        Assert.Equal(new Vector2(10f, 0f), p.Delta);
        p.Feed(new Vector2(110f, 100f), false);
        Assert.True(p.Released && p.Tapped);
        p.Feed(new Vector2(110f, 100f), false);
        Assert.False(p.Released || p.Tapped);

        p.Feed(new Vector2(100f, 100f), true);
        // One pixel past the threshold makes the press a drag, and it stays one until the release,
        // which then is no tap.
        p.Feed(new Vector2(100f + Pointer.DragThreshold + 1f, 100f), true);
        Assert.True(p.IsDragging);
        // Coming back near the start does not undo a drag.
        p.Feed(new Vector2(100f, 100f), true);
        Assert.True(p.IsDragging);
        p.Feed(new Vector2(100f, 100f), false);
        Assert.True(p.Released);
        Assert.False(p.Tapped);
    }

    [Fact]
    public void ActionsAreBoundToKeysByName()
    {
        var keyboard = new Keyboard();
        var keys = new KeyMap(keyboard);
        keys.Bind("Pause", Key.Escape);
        // A second Bind adds a key and does not replace the first; either one triggers the action.
        keys.Bind("Pause", Key.P);
        // The order within a frame is NextFrame, then Feed, then the questions. WasPressed covers
        // the current frame, so the NextFrame further down ends it while IsDown goes on.
        keyboard.NextFrame();
        keyboard.Feed(Key.P, true);
        Assert.True(keys.WasPressed("Pause"));
        Assert.True(keys.IsDown("Pause"));
        keyboard.NextFrame();
        Assert.False(keys.WasPressed("Pause"));
        Assert.True(keys.IsDown("Pause"));
        keyboard.Feed(Key.P, false);
        Assert.True(keyboard.WasReleased(Key.P));
        // An action nobody bound answers false and does not throw.
        Assert.False(keys.WasPressed("Spell1"));
        // Takes the action's name alone and drops its keys; Escape, bound above, no longer
        // triggers it.
        keys.Unbind("Pause");
        keyboard.NextFrame();
        keyboard.Feed(Key.Escape, true);
        Assert.False(keys.WasPressed("Pause"));
    }
}
