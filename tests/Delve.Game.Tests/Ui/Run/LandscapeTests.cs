/*
 * Resizes a portrait run to a wide screen and checks that edge widgets keep their margins, that
 * windows and spell buttons stay centred, and that the camera and the taps follow the new size.
 * The portrait rectangle is read before the resize, to compare sizes afterwards.
 */
using Delve.Engine.Rendering;

namespace Delve.Game.Tests.Ui.Run;

public class LandscapeTests
{
    [Fact]
    public void OnAWideScreenEdgeWidgetsKeepTheirEdgesAndWindowsStayCentredAtTheirSize()
    {
        using var screen = new RunScreen();
        var portrait = screen.Widget("Panel").Rect;
        screen.World.Screen.Fit(1280, 720);
        var width = screen.World.ScreenWidth;
        // The interface keeps a height of 1920 units and widens with the screen: 1920 * 1280 / 720
        // = 3413.3, cut to 3413.
        Assert.Equal(3413, width);
        screen.Step();

        Assert.Equal(width - 28f, screen.PauseButton.RectTransform.Rect.XMax, 2);
        Assert.Equal(28f, screen.Widget("Floor").Rect.X, 2);
        var panel = screen.Widget("Panel").Rect;
        Assert.Equal((portrait.Width, portrait.Height), (panel.Width, panel.Height));
        Assert.Equal(width / 2f, panel.Center.X, 2);
        var card = screen.Perks.btns[1].button!.RectTransform.Rect;
        Assert.Equal(width / 2f, card.Center.X, 2);
        var first = screen.SpellButton(0).button!.RectTransform.Rect;
        var second = screen.SpellButton(1).button!.RectTransform.Rect;
        // The two spell buttons sit on either side of the middle, so the midpoint of their centres
        // is checked and not either button.
        Assert.Equal(width / 2f, (first.Center.X + second.Center.X) / 2f, 2);

        // The camera sees wider.
        Assert.Equal(3413f / 1920f, Camera.Main!.Aspect, 4);

        // Taps land on what is drawn at the new size.
        screen.Tap(screen.PauseButton);
        Assert.True(screen.Pause.IsShown);
        screen.Tap(screen.Widget("Resume"));
        Assert.False(screen.Pause.IsShown);
    }
}
