using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Game.Core;
using Delve.Game.Progress;

namespace Delve.Game.Run;

/// <summary>
/// One audio channel per kind of sound, each sound at a random pitch for variety. The background
/// channel plays its music by itself; the game only stops it.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public bool mute;
    public AudioChannel? background;
    public AudioChannel? attacks;
    public AudioChannel? hits;
    public AudioChannel? spells;
    public AudioChannel? effects;
    public AudioChannel? drops;
    public AudioChannel? foots;

    public static SoundManager? me => ControllerStatics.OrNull?.soundManager;

    public static bool Mute => me?.mute ?? false;

    public static void Play(SoundClip? clip, eClipType type) => me?.PlayClip(clip, type);

    public static void Play(SoundClip[]? clips, eClipType type)
    {
        if (clips is null || clips.Length == 0)
        {
            return;
        }

        Play(clips[World.Current.Random.Range(0, clips.Length)], type);
    }

    /// <summary>Stops everything playing on the type's channel; a type without one does nothing.</summary>
    public static void Stop(eClipType type) => me?.Channel(type)?.Stop();

    public AudioChannel? Channel(eClipType type) => type switch
    {
        eClipType.Attacks => attacks,
        eClipType.Hits => hits,
        eClipType.Spells => spells,
        eClipType.Effects => effects,
        eClipType.Drops => drops,
        eClipType.Foots => foots,
        eClipType.Background => background,
        _ => null,
    };

    protected override void Awake()
    {
        ControllerStatics.Of(World).soundManager = this;
        // A scene that brings no channels of its own gets one of each.
        attacks ??= Make(eClipType.Attacks);
        hits ??= Make(eClipType.Hits);
        spells ??= Make(eClipType.Spells);
        effects ??= Make(eClipType.Effects);
        drops ??= Make(eClipType.Drops);
        foots ??= Make(eClipType.Foots);
        background ??= Make(eClipType.Background);
    }

    private AudioChannel Make(eClipType type) =>
        World.CreateObject(type.ToString(), Transform).AddComponent<AudioChannel>();

    private void PlayClip(SoundClip? clip, eClipType type)
    {
        if (mute || clip is null)
        {
            return;
        }

        var channel = Channel(type);
        if (channel is null)
        {
            return;
        }

        channel.Pitch = World.Random.Range(0.9f, 1.2f);
        channel.PlayOneShot(clip);
    }
}
