using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Rendering;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>The camera rig: trails the player, looks a little ahead of where it goes, shakes on request.</summary>
public sealed class CameraFollow : Behaviour
{
    public Camera? cam;
    public float speed = 5f;
    public float forwardSpd = 3f;
    public float forwardScale = 0.5f;
    public Transform? lookAt;
    public ClipPlayer? anim;
    public Unit? player;
    public Vector3 forward;
    private bool following;

    public void Setup()
    {
        player = SceneManager.Player;
        following = player is not null;
        ResetPos();
    }

    public void ResetPos()
    {
        if (player is null)
        {
            return;
        }

        var at = player.Transform.Position;
        forward = at;
        Transform.Position = at;
        (lookAt ?? Transform).LookAt(forward);
    }

    /// <summary>A shake asked for during a shake is ignored, not restarted; a player who turned shaking off gets none.</summary>
    public void Shake()
    {
        if (anim is not null && !anim.IsPlaying && World.Settings.ScreenShake)
        {
            anim.Play();
        }
    }

    public void SetBgColor(Color color)
    {
        if (cam is not null)
        {
            cam.BackgroundColor = color;
        }
    }

    protected override void Update()
    {
        if (!following || player is null)
        {
            return;
        }

        var dt = World.Time.DeltaTime;
        var at = player.Transform.Position;
        Transform.Position += (at - Transform.Position) * Math.Min(1f, dt * speed);
        var goal = player.WorldVelocity(forwardScale);
        forward += (goal - forward) * Math.Min(1f, dt * forwardSpd);
        (lookAt ?? Transform).LookAt(forward);
    }
}
