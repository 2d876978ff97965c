using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;

namespace Delve.Game.Run;

/// <summary>
/// Tells the camera's sight fader what to keep in view: the hero and the enemy it
/// is fighting, so a wall or a pillar between the camera and them fades while it is in the way.
/// </summary>
public sealed class SightFocus : Behaviour
{
    public SightFader? fader;

    protected override void Update()
    {
        if (fader is null)
        {
            return;
        }

        Span<Vector3> points = stackalloc Vector3[2];
        var n = 0;
        if (SceneManager.Player is { IsAlive: true, IsDead: false } player)
        {
            points[n++] = player.HitPos;
            if (player.Brain?.Target is { IsAlive: true, IsDead: false } foe)
            {
                points[n++] = foe.HitPos;
            }
        }

        fader.Watch(points[..n]);
    }
}
