using Delve.Engine.Audio;

namespace Delve.Game.Units;

/// <summary>The sound clips of a unit. Any of them may be missing.</summary>
public struct Sounds
{
    public SoundClip[] attackSound;
    public SoundClip? hitSound;
    public SoundClip? deathSound;
    public SoundClip? footSound;
}
