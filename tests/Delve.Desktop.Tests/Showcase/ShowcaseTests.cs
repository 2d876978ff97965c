/*
 * Drives the showcase scene in a headless test world and checks its contents, button, pausing and
 * posed figure. Open loads the scene and runs one step, then each test feeds input and reads the
 * state back from the scene's objects. State changes with frames, so where a step falls between
 * input and assertion matters.
 */
using System.Numerics;
using Delve.Desktop.Host;
using Delve.Desktop.Showcase;
using Delve.Engine.Input;
using Delve.Engine.Rendering;
using Delve.Engine.Ui;
using Delve.Testing;

namespace Delve.Desktop.Tests.Showcase;

public class ShowcaseTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it.
    /// </summary>
    private static TestWorld Open()
    {
        var t = new TestWorld();
        GameLauncher.RegisterScenes(t.World);
        t.World.LoadScene(GameLauncher.StartScene(t.World, ShowcaseScene.Name)!);
        t.Step();
        return t;
    }

    /// <summary>One frame with the key down, then the next with it up, as the host feeds keys.</summary>
    private static void Press(TestWorld t, Key key)
    {
        // The key-down frame has run by the time this returns, so its effect can be asserted at
        // once. The release is only registered here and belongs to whichever frame the caller
        // steps next.
        t.World.Input.KeyDown(key);
        t.Step();
        t.World.Input.KeyUp(key);
    }

    [Fact]
    public void TheShowcaseOpensByNameWithEveryKindOfDrawableAndHomeIsTheStartScene()
    {
        using var t = Open();
        Assert.Equal("Home", GameLauncher.StartScene(t.World, null));
        Assert.Equal(ShowcaseScene.Name, t.World.ActiveScene.Name);
        var r = t.World.Rendering;
        Assert.NotNull(r.MainCamera);
        // Counts distinct kinds against the enum, so a new ShapeKind fails here until the showcase
        // draws it.
        Assert.Equal(Enum.GetValues<ShapeKind>().Length, r.Shapes.SelectMany(s => s.Parts).Select(p => p.Kind).Distinct().Count());
        Assert.NotEmpty(r.Particles);
        Assert.NotEmpty(r.Lines);
        Assert.True(r.Particles[0].ParticleCount > 0);
        var images = r.Canvases.SelectMany(c => c.GetComponentsInChildren<Image>()).ToList();
        Assert.Contains(images, i => i.FillMethod == FillMethod.Radial360);
        Assert.Contains(images, i => i.FillMethod == FillMethod.Horizontal);
        Assert.Contains(images, i => i.FillMethod == FillMethod.Vertical);
        Assert.Contains(images, i => i.Icon is not null);
    }

    [Fact]
    public void TheButtonCountsClicksFromThePointerAndFromItsKey()
    {
        using var t = Open();
        var controller = t.World.ActiveScene.Find("Showcase")!.GetComponent<ShowcaseController>()!;
        var centre = ShowcaseScene.ButtonRect.Center;
        PlayerInput.Tap(t.Driver, centre, 1f / 60f);
        Assert.Equal(1, controller.Clicks);
        Assert.Equal("Clicked once", controller.Counter!.Text);

        Press(t, Key.Enter);
        // The count carries on from the tap, 1 to 2, which shows that pointer and key feed the
        // same counter.
        Assert.Equal("Clicked 2 times", controller.Counter.Text);
    }

    [Fact]
    public void EscapeAndALostFocusPauseTheWorldAndFreezeTheParticles()
    {
        using var t = Open();
        var controller = t.World.ActiveScene.Find("Showcase")!.GetComponent<ShowcaseController>()!;
        var sparks = t.World.Rendering.Particles[0];
        Press(t, Key.Escape);
        Assert.True(controller.Paused);
        // One more step before sampling lets the pause take hold; the position must then stay
        // exactly equal over 30 steps.
        t.Step();
        var frozen = sparks.GetParticle(0).Position;
        t.Run(30);
        Assert.Equal(frozen, sparks.GetParticle(0).Position);

        Press(t, Key.Escape);
        Assert.False(controller.Paused);

        // The world was resumed first, otherwise Paused would already be true and prove nothing.
        // No step follows: losing focus must pause immediately.
        t.World.Screen.SetFocused(false);
        Assert.True(controller.Paused);
        Assert.True(t.World.ActiveScene.Find("Paused")!.ActiveSelf);
    }

    [Fact]
    public void ThePosedFigureIsMadeOfNamedChildParts()
    {
        using var t = Open();
        var hero = t.World.ActiveScene.Find("Hero")!.Transform;
        foreach (var part in new[] { "Body", "Head", "Weapon" })
        {
            // A missing child and a child without a renderer both yield null and fail here.
            Assert.NotNull(hero.Find(part)?.GameObject.GetComponent<ShapeRenderer>());
        }

        var weapon = hero.Find("Weapon")!;
        var before = weapon.LocalRotation;
        t.Run(10);
        Assert.NotEqual(before, weapon.LocalRotation);
        // The hero must be turned away from straight along +Z; the comparison is exact, so any
        // slight turn passes.
        Assert.NotEqual(Vector3.Zero, hero.Forward - Vector3.UnitZ);
    }
}
