/*
 * Checks which recordings and data folders `delve replay` refuses, and how the settings of a
 * recording are applied to a world. The command tests write a recording without frames into a
 * temporary home folder, run the command headless and compare its one-line refusal. The remaining
 * test skips the command line and calls SessionRecording.Apply on a test world. Files and the
 * command's environment come from the same home folder, which is deleted after each test.
 */
using Delve.Desktop.Cli;
using Delve.Desktop.Host;
using Delve.Engine.Replay;
using Delve.Game.Content;
using Delve.Testing;

namespace Delve.Desktop.Tests.Cli;

/// <summary>`delve replay` in this process: what it refuses before it plays a frame.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly TempFolder home = new();

    public void Dispose() => home.Dispose();

    private (int Code, string Out, string Err) Replay(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DelveCommandLine.Run(["replay", .. args], output, error, environment: OwnEnvironment.In(home));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A recording of a session of no frames, with this header.</summary>
    private string Recorded(RecordingHeader header)
    {
        // The name is fixed, so a second call in the same test would write to the same path.
        var path = home.File("session.replay");
        var recorder = SessionRecorder.Create(path, header);
        recorder.Finish(new RecordingFooter());
        return path;
    }

    /// <summary>
    /// The hash is computed from the content at run time, so a header that carries it still matches
    /// after the shipped content changes.
    /// </summary>
    private static string ShippedHash => ContentDigest.Of(SessionRecording.ContentFolders([]));

    [Fact]
    public void AReplayPlaysWithTheRecordedOptionsAndWritesNoneOfThemPostsNothingAndHearsTheRecordedMix()
    {
        using var t = new TestWorld();
        // Both targets are set before Apply, so the nulls asserted below show that Apply cleared
        // them or kept them from being used.
        t.World.SettingsPath = home.File("settings.json");
        t.World.TelemetryTarget = new Uri("http://collector.example:5000/");

        SessionRecording.Apply(new RecordingHeader { Settings = new Engine.Storage.GameSettings { EffectsVolume = 0.3f, DamageNumbers = false, Telemetry = true } }, t.World);

        Assert.Equal((0.3f, false), (t.World.Mixer.Effects, t.World.Settings.DamageNumbers));
        Assert.Null(t.World.SettingsPath);
        // Consent is given after Apply and the recorded settings allow telemetry too, yet no
        // telemetry may start during a replay.
        Engine.DeviceServices.Consent(t.World, true);
        Assert.Null(t.World.Telemetry);
    }

    [Theory]
    [InlineData("0.0.1", null, "was recorded by Delve 0.0.1 and this is Delve ")]
    [InlineData(null, "0123456789abcdef", "was recorded with other content (content 0123456789abcdef, this content is ")]
    public void ARecordingOfAnotherVersionOrOtherContentIsRefusedInOneSentence(string? version, string? content, string refusal)
    {
        // Each row spoils one header field; a null stands for the correct value. The refusal can
        // then only be about the version or only about the content.
        var file = Recorded(new RecordingHeader { Version = version ?? DelveCommandLine.Version, ContentHash = content ?? ShippedHash, Seed = 1 });

        var (code, output, error) = Replay(file, "--headless");

        Assert.Equal((1, string.Empty), (code, output));
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"delve replay: {file} {refusal}", line, StringComparison.Ordinal);
        // With a null version the sentence ends "replay it with the content it was recorded
        // with."; otherwise it ends "replay it with the version that recorded it."
        Assert.EndsWith("so it would not play the same; replay it with the " + (version is null ? "content" : "version that recorded it") + (version is null ? " it was recorded with." : "."), line, StringComparison.Ordinal);
    }

    [Fact]
    public void WhatIsNoRecordingOrAFolderWithASaveIsRefusedBeforeAnythingPlays()
    {
        File.WriteAllText(home.File("notes.txt"), "hello");
        var notes = Replay(home.File("notes.txt"), "--headless");
        Assert.Equal((1, $"delve replay: {home.File("notes.txt")} is not a Delve recording."), (notes.Code, notes.Err.Trim()));

        // This recording matches in version and content, so the refusal that follows must come
        // from the save in the data folder.
        var file = Recorded(new RecordingHeader { Version = DelveCommandLine.Version, ContentHash = ShippedHash, Seed = 1 });
        var data = home.File("kept");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "saveData.dat"), "a player's save");
        var (code, _, error) = Replay(file, "--headless", "--data-dir", data);
        Assert.Equal(1, code);
        Assert.Contains("a replay plays on a fresh data folder and never on a save", error, StringComparison.Ordinal);
        Assert.Equal("a player's save", File.ReadAllText(Path.Combine(data, "saveData.dat")));
    }
}
