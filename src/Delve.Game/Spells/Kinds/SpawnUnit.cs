using Delve.Game.Run;

namespace Delve.Game.Spells;

/// <summary>A summon: a line of units at the stage's spawn areas.</summary>
public sealed class SpawnUnit : SpellData
{
    public UnitSpawnData unit = new();

    public override void OnCast(Spell spell) => SceneManager.ActiveStage?.Summon(unit);
}
