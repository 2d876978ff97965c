using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>A breakable prop: one point of health and nothing else. Its loot flies to the player at once.</summary>
public sealed class Props : Unit
{
    protected override void SetData()
    {
        health = new Health(this);
        health.SetMax(1f);
        health.SetFullHealth();
        hitPos = Transform;
        healthbarPos = Transform;
        GetComponentInParent<Stage>()?.AddProps(this);
    }

    protected override void DropRewards() => SceneManager.Drops(rewards, Transform.Position, alone: true);
}
