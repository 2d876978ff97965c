using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Game.Core;

namespace Delve.Game.Run;

/// <summary>One audio channel per sound category; every sound of the run scene goes through here.</summary>
public sealed class SoundManager : Behaviour
{
    public bool mute;
    private readonly AudioChannel?[] channels = new AudioChannel?[8];

    public static bool Mute => Me<SoundManager>.Value?.mute ?? false;

    public static void Play(SoundClip? clip, eClipType type) => Me<SoundManager>.Value?.PlayClip(clip, type);

    public static void Play(SoundClip[]? clips, eClipType type)
    {
        if (clips is null || clips.Length == 0)
        {
            return;
        }

        Play(clips[World.Current.Random.Range(0, clips.Length)], type);
    }

    public static void Stop(eClipType type) => Me<SoundManager>.Value?.StopChannel(type);

    public AudioChannel? Channel(eClipType type)
    {
        var i = (int)type;
        return i <= 0 || i >= channels.Length ? null : channels[i];
    }

    protected override void Awake()
    {
        Me<SoundManager>.Value = this;
        for (var i = 1; i < channels.Length; i++)
        {
            var child = World.CreateObject(((eClipType)i).ToString().ToLowerInvariant(), Transform);
            channels[i] = child.AddComponent<AudioChannel>();
        }
    }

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

    private void StopChannel(eClipType type) => Channel(type)?.Stop();
}
