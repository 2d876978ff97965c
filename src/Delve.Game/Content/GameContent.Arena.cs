namespace Delve.Game.Content;

public sealed partial class GameContent
{
    private void BuildArena()
    {
        var units = Templates.Units.GroupBy(static u => u.Id).ToDictionary(static g => g.Key, static g => g.First().Template);
        var line = Source.Single(ContentKinds.Arena)?.Data.enemies ?? [];
        // Checked content resolves every id; content put together some other way just stands fewer.
        Templates.ArenaEnemies = [.. line.Where(units.ContainsKey).Select(id => units[id])];
        var placed = Source.Single(ContentKinds.Arena)?.Data.placed ?? [];
        Templates.ArenaPlaced = [.. placed.Where(p => units.ContainsKey(p.unit)).Select(p => (units[p.unit], TemplateParts.Vector(p.position, System.Numerics.Vector3.Zero)))];
    }
}
