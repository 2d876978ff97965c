using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// Keeps what the camera watches in sight: every frame the scenery marked as an
/// <see cref="Occluder"/> that stands between the camera and one of the watched points fades
/// down, and comes back once it no longer does. On real time, so a paused game still shows the
/// hero it stopped on.
/// </summary>
public sealed class SightFader : Behaviour
{
    /// <summary>The most points watched at once.</summary>
    public const int MaxPoints = 4;

    /// <summary>Frames between two looks along the sight lines.</summary>
    public const int Every = 3;

    private readonly Vector3[] from = new Vector3[MaxPoints];
    private readonly Vector3[] points = new Vector3[MaxPoints];
    private int count;

    public Camera? Camera { get; set; }

    /// <summary>How much of a part still shows while it is in the way.</summary>
    public float FadedOpacity { get; set; } = 0.2f;

    /// <summary>How wide the sight line is, in world units: about a figure's width.</summary>
    public float Radius { get; set; } = 0.45f;

    /// <summary>Seconds a fade takes, either way.</summary>
    public float FadeTime { get; set; } = 0.2f;

    /// <summary>The points to keep in sight from now on (the first <see cref="MaxPoints"/>); they hold until the next call.</summary>
    public void Watch(ReadOnlySpan<Vector3> watched)
    {
        count = Math.Min(watched.Length, MaxPoints);
        watched[..count].CopyTo(points);
    }

    protected override void Update()
    {
        var cam = Camera ?? Camera.Main;
        var occluders = World.Rendering.Occluders;
        // Every third frame is smooth enough for a fade, and a third of the work.
        if (cam is null || occluders.Count == 0 || World.Time.FrameCount % Every != 0)
        {
            return;
        }

        var eye = cam.Transform.Position;
        for (var i = 0; i < count; i++)
        {
            from[i] = eye;
        }

        var step = FadeTime > 0f ? Every * World.Time.UnscaledDeltaTime / FadeTime * (1f - FadedOpacity) : 1f;
        for (var i = 0; i < occluders.Count; i++)
        {
            occluders[i].Fade(from.AsSpan(0, count), points.AsSpan(0, count), Radius, FadedOpacity, step);
        }
    }
}
