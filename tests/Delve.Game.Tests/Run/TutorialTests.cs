/*
 * Checks the timing of the first dungeon's spell prompt, and that dungeon 1 has none. Each test
 * opens a RunScreen, fetches the TutorialManager from the scene's FPSUpdate object and drives the
 * screen with keys, taps and counted frames. Game ticks are told apart from world frames through
 * FPSUpdate.OnUpdate, since the prompt stops the first while the second go on.
 */
using Delve.Engine.Input;
using Delve.Game.Core;
using Delve.Game.Run;
using Delve.Game.Tests.Ui.Run;

namespace Delve.Game.Tests.Run;

public class TutorialTests
{
    private static TutorialManager Tutorial(RunScreen screen) =>
        screen.World.ActiveScene.RootObjects.Single(static o => o.Name == "FPSUpdate").GetComponent<TutorialManager>()!;

    private static bool ButtonsShown(RunScreen screen) => screen.Widget("Spells").GameObject.ActiveInHierarchy;

    [Fact]
    public void TheFirstDungeonHidesTheSpellsForFiveSecondsThenFreezesTicksUntilTheFirstSpellIsCast()
    {
        using var screen = new RunScreen(dungeon: 0);
        var tutorial = Tutorial(screen);
        var overlay = screen.Widget("Tutorial").GameObject;
        var ticks = 0;
        FPSUpdate.OnUpdate += () => ticks++;
        Assert.False(ButtonsShown(screen) || overlay.ActiveSelf);

        // A hidden button takes neither its key nor a tap.
        var presses = 0;
        screen.SpellButton(0).OnPress += () => presses++;
        screen.Key(Key.Digit1);
        screen.Tap(screen.SpellButton(0));
        Assert.Equal(0, presses);

        screen.RunUntil(() => tutorial.IsPrompting, 400);
        // The upper bound leaves one frame of slack: 5 s plus 1/60 s is about 5.017.
        Assert.InRange(screen.World.Time.Time, 5f, 5.02f);
        Assert.True(ButtonsShown(screen) && overlay.ActiveSelf);
        Assert.NotNull(tutorial._temp);
        Assert.Same(screen.SpellButton(0).Transform, tutorial._temp!.Transform.Parent);
        // The world still steps 60 frames here, so an unchanged count shows that the prompt holds
        // back the ticks and not the frames.
        var frozenAt = ticks;
        screen.Step(60);
        Assert.Equal(frozenAt, ticks);

        // The second spell does not count, and a refused cast of the first keeps the prompt.
        screen.Key(Key.Digit2);
        // With no mana the tap reaches the button but the cast is refused; 30 mana then lets the
        // same tap succeed.
        screen.Run.Player.Mana!.Value = 0f;
        screen.Tap(screen.SpellButton(0));
        Assert.True(tutorial.IsPrompting);
        screen.Run.Player.Mana.Value = 30f;
        screen.Tap(screen.SpellButton(0));

        Assert.False(tutorial.IsPrompting || overlay.ActiveSelf);
        // The pointer object must be destroyed, not merely hidden with the overlay.
        Assert.False(Engine.World.IsAlive(tutorial._temp));
        Assert.True(ButtonsShown(screen));
        screen.Step(30);
        Assert.True(ticks > frozenAt);
    }

    [Fact]
    public void APauseDuringTheWaitPutsThePromptBackByThePausedTime()
    {
        using var screen = new RunScreen(dungeon: 0);
        var tutorial = Tutorial(screen);
        screen.Step(60);
        screen.Key(Key.P);
        screen.Step(180);
        screen.Key(Key.P);
        // Unscaled time is the measure here. The pause lasts 180 frames, or 3 s, so if it counted
        // towards the wait only about 1 s would be left instead of 4.
        var resumed = screen.World.Time.UnscaledTime;
        screen.RunUntil(() => tutorial.IsPrompting, 400);

        // About 1 s ran before the pause, so about 4 s are left after it.
        Assert.InRange(screen.World.Time.UnscaledTime - resumed, 3.9f, 4.05f);
    }

    [Fact]
    public void AnyOtherDungeonNeverHidesTheSpellsNorShowsTheOverlay()
    {
        using var screen = new RunScreen(dungeon: 1);
        var tutorial = Tutorial(screen);
        // 400 frames are about 6.7 s, well past the 5 s at which the first dungeon prompts.
        screen.Step(400);
        Assert.True(ButtonsShown(screen));
        Assert.False(screen.Widget("Tutorial").GameObject.ActiveSelf || tutorial.IsPrompting);
    }
}
