using System.Text.Json;

namespace Delve.Desktop.Tests.Host;

/// <summary>The real window keeps the size, place and fullscreen the player leaves it with, in settings.json.</summary>
[Trait("Category", WindowFactAttribute.Category)]
public class WindowKeepingTests
{
    private static JsonElement Read(string settings)
    {
        using var document = JsonDocument.Parse(settings);
        return document.RootElement.Clone();
    }

    /// <summary>A home start with these settings; what the window looked like once shown, then the settings it left.</summary>
    private static string Session(string settings, Action<GameSession>? play, out (int X, int Y, int Width, int Height) shown)
    {
        using var game = GameSession.Start(DelveProcess.TutorialDone, null, GameSession.WithSettings(settings));
        game.WaitShown("Home");
        game.WaitClock(0.5f);
        shown = game.Geometry();
        play?.Invoke(game);
        var run = game.Stop();
        Assert.True(run.Code == 0, run.Output);
        return File.ReadAllText(game.SettingsFile);
    }

    [WindowFact("xdotool")]
    public void TheWindowComesBackAsItWasLeftWithinTheScreenAndTheFilesOwnMembersStay()
    {
        var left = Session("""{ "windowWidth": 600, "windowHeight": 700, "windowX": 100, "windowY": 50, "theme": "dark" }""", game =>
        {
            game.Xdotool("windowsize", game.WindowId, "720", "640");
            game.Xdotool("windowmove", game.WindowId, "300", "120");
            // The keeper writes a size once it has rested a moment.
            game.WaitClock(1.5f);
        }, out var first);
        Assert.Equal((100, 50, 600, 700), first);

        var settings = Read(left);
        Assert.Equal((720, 640, 300, 120), (settings.GetProperty("windowWidth").GetInt32(), settings.GetProperty("windowHeight").GetInt32(), settings.GetProperty("windowX").GetInt32(), settings.GetProperty("windowY").GetInt32()));
        Assert.Equal("dark", settings.GetProperty("theme").GetString());

        // F11 makes it fullscreen and that sticks too; the window's own size is kept under it.
        var full = Session(left, game =>
        {
            game.Press("F11");
            game.WaitClock(0.5f);
        }, out var second);
        Assert.Equal((300, 120, 720, 640), second);
        settings = Read(full);
        Assert.True(settings.GetProperty("fullscreen").GetBoolean());
        Assert.Equal(720, settings.GetProperty("windowWidth").GetInt32());
        Session(full, null, out var third);
        Assert.Equal((0, 0, 1280, 2048), third);
    }

    [WindowFact("xdotool")]
    public void AWindowLeftOffTheScreenComesBackOnIt()
    {
        Session("""{ "windowWidth": 900, "windowHeight": 2400, "windowX": 5000, "windowY": -300 }""", null, out var shown);

        Assert.True(shown.X >= 0 && shown.Y >= 0 && shown.X + shown.Width <= 1280 && shown.Y + shown.Height <= 2048, $"{shown}");
        Assert.Equal(900, shown.Width);
    }
}
