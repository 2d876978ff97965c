using Delve.Engine;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Game.Units;

namespace Delve.Game.Content;

/// <summary>A unit template with what its file says of it.</summary>
public sealed record UnitTemplate(UnitId Id, string Name, eFaction Faction, Template<Unit> Template)
{
    /// <summary>Chests and props are placed in a stage, not spawned.</summary>
    public eUnitKind Kind { get; init; }
}
