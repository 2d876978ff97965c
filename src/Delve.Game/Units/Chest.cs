using Delve.Game.Run;

namespace Delve.Game.Units;

/// <summary>A breakable chest: a full unit that counts as an enemy of its stage and spills rewards at every hit.</summary>
public sealed class Chest : Unit
{
    protected override void Start()
    {
        SetData();
        GetComponentInParent<Stage>()?.AddEnemies(this);
        Health!.OnValueChanged += OnHit;
    }

    private void OnHit(Health health) => DropRewards();
}
