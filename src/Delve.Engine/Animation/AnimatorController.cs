namespace Delve.Engine.Animation;

/// <summary>
/// What an animator plays: one state per trigger name, each with its clip, and the float
/// parameters. Content maps onto it; treat it as read-only once an animator uses it, or once it
/// is prepared.
/// </summary>
public sealed class AnimatorController
{
    private CompiledController? compiled;

    public string Name { get; set; } = string.Empty;

    /// <summary>The state played at start and after a clip that does not loop ends (unless it names its own next state).</summary>
    public string DefaultState { get; set; } = string.Empty;

    public List<AnimatorParameter> Parameters { get; set; } = [];

    public List<AnimatorState> States { get; set; } = [];

    /// <summary>The controller as arrays and hash tables, made once and shared by every animator (in any world) that plays it.</summary>
    internal CompiledController Compiled => compiled ??= new CompiledController(this);

    /// <summary>
    /// Compiles the controller now, where content is built, instead of in the frame in which the
    /// first animator that plays it wakes.
    /// </summary>
    public void Prepare() => _ = Compiled;
}

public sealed class AnimatorParameter
{
    public string Name { get; set; } = string.Empty;

    public float DefaultValue { get; set; }
}

/// <summary>
/// A state, entered by the trigger of the same name. It plays Clip; with a blend parameter and a
/// second clip it mixes the two by the parameter's value (0: Clip alone, 1: BlendClip alone), the
/// way a walk blends into a run by speed.
/// </summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = string.Empty;

    public AnimationClip? Clip { get; set; }

    public string BlendParameter { get; set; } = string.Empty;

    public AnimationClip? BlendClip { get; set; }

    /// <summary>Playback rate of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>State entered when a clip that does not loop ends; empty means the controller's default state.</summary>
    public string Next { get; set; } = string.Empty;

    /// <summary>Seconds over which the pose fades from the previous state into this one.</summary>
    public float FadeIn { get; set; } = 0.1f;
}
