using Delve.Engine;

namespace Delve.Game.Run;

/// <summary>A spell button as the tutorial sees it: where it is, and word of each cast it started.</summary>
public interface ISpellButton
{
    event Action? OnPress;

    Transform Transform { get; }
}
