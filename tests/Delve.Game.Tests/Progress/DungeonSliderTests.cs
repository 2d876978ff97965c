/*
 * Checks the dungeon row on the home screen: how drags, flicks, taps, keys and arrow buttons
 * change its index, and which dungeons are open. Tests that need a neighbour on both sides start
 * from AtSecondDungeon, which rests the row at index 1 of three. They feed input through
 * HomeScreen, step frames so the row can react, and read back index, position and events. At rest
 * the row's x is minus the spacing times the index, which is how a finished glide is recognised.
 */
using System.Numerics;
using Delve.Engine.Input;
using Delve.Game.Progress;
using Delve.Game.Tests.Ui.Home;
using Delve.Testing;

namespace Delve.Game.Tests.Progress;

public class DungeonSliderTests
{
    // Open ground between the panel's widgets, above the screen's middle line.
    private static readonly Vector2 OnTheRow = new(540f, 1250f);

    /// <summary>
    /// Dungeons 0 and 1 are finished and 1 is selected, so all three are open and a step either way
    /// can succeed. The flag and the save have to be in place before Open. The 120 frames let the
    /// row come to rest before a test sends input.
    /// </summary>
    private static HomeScreen AtSecondDungeon(int xDist = 15)
    {
        var home = new HomeScreen(c => c.Home(h => h.slider.xDist = xDist)).PastTutorial();
        home.Dungeons[1].finished = true;
        home.WithSave(new SaveData { activeDungeonId = 1, finishedDungeons = [new SDungeon(0), new SDungeon(1)] });
        home.Open();
        home.Step(120);
        return home;
    }

    /// <summary>
    /// The tenth is a whole number: a spacing of 15 gives 15 / 10 = 1, so 1.2 units are enough
    /// although the exact tenth is 1.5, and 0.8 are not. A spacing of 9 gives 0, so 0.3 units
    /// already move the row. Dragging left, a negative distance, goes to the next dungeon.
    /// </summary>
    [Theory]
    [InlineData(15, -1.2f, 2)]
    [InlineData(15, -0.8f, 1)]
    [InlineData(15, 1.2f, 0)]
    [InlineData(9, -0.3f, 2)]
    [InlineData(9, 0.3f, 0)]
    public void ADragMovesOneDungeonOncePastATenthOfTheSpacing(int xDist, float worldUnits, int expected)
    {
        using var home = AtSecondDungeon(xDist);
        Assert.Equal(-xDist, home.Slider.slider!.Position.X, 3);

        home.Drag(OnTheRow, worldUnits * home.PixelsPerUnit());
        Assert.Equal(worldUnits, home.Slider.mouseDist, 2);
        home.Step(200);

        Assert.Equal(expected, home.Slider.Index);
        Assert.Equal(-xDist * expected, home.Slider.slider!.Position.X, 3);
        // The slider switches itself off once the row is at rest, so the 200 frames must outlast
        // the glide.
        Assert.False(home.Slider.Enabled);
    }

    [Fact]
    public void TheRowFollowsTheFingerOneToOneWhileDragging()
    {
        using var home = AtSecondDungeon();
        var ppu = home.PixelsPerUnit();
        var start = OnTheRow + new Vector2(40f, 0f);
        PlayerInput.Pointer(home.T.Driver, OnTheRow, true, HomeScreen.Frame);
        PlayerInput.Pointer(home.T.Driver, start, true, HomeScreen.Frame);
        PlayerInput.Pointer(home.T.Driver, start + new Vector2(2.5f * ppu, 0f), true, HomeScreen.Frame);
        // The first move of 40 pixels is not in the sum: the row follows from where that move
        // ended, so only the last 2.5 units show, -15 + 2.5 = -12.5.
        Assert.Equal(-15f + 2.5f, home.Slider.slider!.Position.X, 2);
    }

    /// <summary>
    /// Three units to the left are well past the threshold of 1, yet the index must stay 1: a drag
    /// cut off by its panel hiding is dropped, not completed as a move.
    /// </summary>
    [Fact]
    public void ADragEndsWhenItsPanelHides()
    {
        using var home = AtSecondDungeon();
        var ppu = home.PixelsPerUnit();
        home.World.Input.Pointer(OnTheRow, true);
        home.Step();
        home.World.Input.Pointer(OnTheRow + new Vector2(-3f * ppu, 0f), true);
        home.Step();
        Assert.True(home.Slider.draging);

        // Tab away mid-drag, let go over the other panel, and come back.
        home.World.Input.KeyDown(Key.Tab);
        home.Step();
        home.World.Input.KeyUp(Key.Tab);
        home.World.Input.Pointer(OnTheRow + new Vector2(-3f * ppu, 0f), false);
        home.Step();
        home.Key(Key.Tab);
        Assert.False(home.Slider.draging);

        // The row glides back to where it was and answers the keys and taps again.
        home.World.Input.Pointer(new Vector2(100f, OnTheRow.Y), false);
        home.Step(200);
        Assert.Equal((1, -15f), (home.Slider.Index, home.Slider.slider!.Position.X));
        home.Key(Key.Right);
        Assert.Equal(2, home.Slider.Index);
        home.Tap(new Vector2(100f, OnTheRow.Y));
        Assert.Equal(1, home.Slider.Index);
    }

    [Theory]
    [InlineData(-3f, 2)]
    [InlineData(3f, 0)]
    public void AFlickWhoseMoveAndReleaseShareAFrameIsADrag(float worldUnits, int expected)
    {
        using var home = AtSecondDungeon();
        // From the right half leftwards: read as a tap, it would pick by the half it ends on.
        var from = OnTheRow + new Vector2(-worldUnits * home.PixelsPerUnit() / 2f, 0f);
        home.World.Input.Pointer(from, true);
        home.Step();
        // Move and release arrive in one call, so no frame sees the pointer held at its new place.
        // For -3 units the press lies 1.5 units right of the middle and the release 1.5 left of
        // it: a tap there would give 0, the drag gives 2.
        home.World.Input.Pointer(from + new Vector2(worldUnits * home.PixelsPerUnit(), 0f), false);
        home.Step();
        Assert.Equal(expected, home.Slider.Index);
        Assert.False(home.Slider.draging);
    }

    [Theory]
    [InlineData(540f, 0)]
    [InlineData(541f, 2)]
    public void ATapOnTheRightHalfPicksTheNextDungeonAndTheMiddlePixelCountsAsLeft(float x, int expected)
    {
        using var home = AtSecondDungeon();
        home.Tap(new Vector2(x, OnTheRow.Y));
        Assert.Equal(expected, home.Slider.Index);
    }

    [Fact]
    public void AtTheEndOfTheRowATapKeepsTheIndexAndStillReportsIt()
    {
        using var home = AtSecondDungeon();
        var reported = new List<int>();
        home.Slider.OnIndexChanged += reported.Add;
        home.Key(Key.D);
        home.Key(Key.Right);
        home.Tap(new Vector2(900f, OnTheRow.Y));
        // Only the first key moves the row, from 1 to 2. The second key and the tap are held at 2
        // and still raise the event, so a listener cannot take a call as proof of a change.
        Assert.Equal([2, 2, 2], reported);
    }

    [Fact]
    public void OnlyTheLeadingFinishedDungeonsAndTheNextOneOpenAndOnlyTheyAreSaved()
    {
        using var home = new HomeScreen();
        home.Dungeons[0].finished = true;
        home.Dungeons[2].finished = true;
        home.Open();
        var play = home.Widget("Play").GameObject;
        var lockMark = home.Widget("Lock").GetComponent<Engine.Ui.Image>()!;

        // Dungeon 2 is finished but dungeon 1 is not, so the unbroken run of finished dungeons
        // ends at 0 and only dungeon 1 opens after it.
        Assert.Equal([false, false, true], home.Slider.dungeons.Select(d => d.IsLock));
        Assert.True(play.ActiveSelf);
        home.Key(Key.Right);
        home.Key(Key.Right);
        Assert.Equal("Keep", home.Widget("Dungeon Name").GetComponent<Engine.Ui.Label>()!.Text);
        Assert.True(lockMark.Enabled);
        Assert.False(play.ActiveSelf);
        Assert.False(home.Widget("Next").GetComponent<Engine.Ui.Image>()!.Enabled);
        home.Key(Key.A);
        Assert.False(lockMark.Enabled);
        Assert.True(play.ActiveSelf);

        HomeManager.LoadScene(HomeManager.GameScene);
        home.Step();
        var saved = SaveManager.Load()!;
        Assert.Equal([0], saved.finishedDungeons.Select(d => d.id));
        Assert.Equal(1, saved.activeDungeonId);
    }

    [Fact]
    public void TheArrowsAreButtonsThatStepTheRowAndHideAtTheEnds()
    {
        using var home = AtSecondDungeon();
        var back = home.Widget("Back");
        home.Press(back);
        Assert.Equal(0, home.Slider.Index);
        Assert.False(back.GetComponent<Engine.Ui.Image>()!.Enabled);

        // A hidden arrow takes no press: the tap falls through to the row, on its left half.
        var reported = new List<int>();
        home.Slider.OnIndexChanged += reported.Add;
        home.Press(back);
        home.Press(home.Widget("Next"));
        // The 0 is the tap on the left half, held at the first index; the 1 is the press on Next.
        Assert.Equal([0, 1], reported);
        Assert.True(back.GetComponent<Engine.Ui.Image>()!.Enabled);
    }
}
