namespace Delve.Game.Progress;

/// <summary>The world's program-run object as the rules see it; it is made above them, with the content.</summary>
public interface IControllerStaticsHolder
{
    ControllerStatics Controllers { get; }
}
