using System.Numerics;
using Delve.Engine;
using Delve.Game.Run;

namespace Delve.Game.Scenes;

/// <summary>Slides the arena's camera rig after the hero, so the fight stays in view wherever it goes.</summary>
public sealed class ArenaCamera : Behaviour
{
    public Vector3 start;
    public Vector2 halfFloor;
    public float speed = 2.5f;

    protected override void Update()
    {
        var player = SceneManager.Player;
        if (player is null)
        {
            return;
        }

        var shift = player.Transform.Position - start;
        var goal = new Vector3(Math.Clamp(shift.X, -halfFloor.X + 1.5f, halfFloor.X - 1.5f), 0f, Math.Clamp(shift.Z, -halfFloor.Y, halfFloor.Y));
        Transform.Position += (goal - Transform.Position) * Math.Min(1f, World.Time.DeltaTime * speed);
    }
}
