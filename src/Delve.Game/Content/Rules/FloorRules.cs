/*
 * Checks each floor's own fields and then, slot by slot, whether a run can get through it. Check
 * builds id tables of stages and units once, resolves the floor's random stages into a pool, and
 * passes all of it to Slot. Slot checks the spawn lines, works out which stages the slot could
 * get, and tests every one of them for an exit and a way to end. Ids that do not resolve are
 * passed over, since the reference check reports them.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Floors: a slot at least, a pool for every slot without a stage, references that resolve, an exit
/// on every stage but the last, and no slot the run could never leave.
/// </summary>
internal static class FloorRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<FloorDto>> files, ContentCheck check)
    {
        var stages = new Dictionary<int, StageDto>();
        foreach (var s in set.Files(ContentKinds.Stages))
        {
            // TryAdd keeps the first stage of a repeated id instead of throwing, so a duplicate
            // cannot stop the other checks; the units below work the same way.
            stages.TryAdd(s.Data.id.Value, s.Data);
        }

        var units = new Dictionary<int, UnitDto>();
        foreach (var u in set.Files(ContentKinds.Units))
        {
            units.TryAdd(u.Data.id.Value, u.Data);
        }

        foreach (var file in files)
        {
            var f = file.Data;
            if (string.IsNullOrWhiteSpace(f.name))
            {
                check.Report(file, "name", "'name' must name the floor.");
            }

            VisualRules.Colour(file, "cameraBg", f.cameraBg, check);
            VisualRules.Colour(file, "sky", f.sky, check);
            VisualRules.Colour(file, "equator", f.equator, check);
            VisualRules.Colour(file, "ground", f.ground, check);
            VisualRules.Colour(file, "fog", f.fog, check);
            // Equal values are reported too: a start of 10 needs an end above 10.
            if (f.end <= f.start)
            {
                check.Report(file, "end", $"The fog must end further away than it starts, but 'end' is {Number(f.end)} and 'start' {Number(f.start)}.");
            }

            if (f.stages.Count == 0)
            {
                check.Report(file, "stages", "A floor needs at least one stage slot.");
            }

            // The pool is shared by all slots without a stage of their own. An id listed twice
            // enters twice, so a problem with that stage is reported twice for each such slot.
            var pool = new List<StageDto>();
            for (var i = 0; i < f.randomStages.Count; i++)
            {
                if (stages.TryGetValue(f.randomStages[i].Value, out var found))
                {
                    pool.Add(found);
                }
            }

            for (var i = 0; i < f.stages.Count; i++)
            {
                Slot(file, f, i, pool, stages, units, check);
            }
        }
    }

    private static void Slot(
        ContentFile file,
        FloorDto f,
        int i,
        List<StageDto> pool,
        Dictionary<int, StageDto> stages,
        Dictionary<int, UnitDto> units,
        ContentCheck check)
    {
        var slot = f.stages[i];
        var at = JsonPaths.Element("stages", i);
        // Becomes true once a spawn line guarantees at least one unit.
        var enemies = false;
        for (var j = 0; j < slot.units.Count; j++)
        {
            var line = slot.units[j];
            var lp = JsonPaths.Element(JsonPaths.Member(at, "units"), j);
            if (line.max < line.min)
            {
                check.Report(file, JsonPaths.Member(lp, "max"), $"'max' ({Number(line.max)}) must not be below 'min' ({Number(line.min)}).");
            }

            if (units.TryGetValue(line.unit.Value, out var unit))
            {
                if (unit.faction != eFaction.Enemy)
                {
                    check.Report(file, JsonPaths.Member(lp, "unit"), $"The unit {Quote(unit.name)} is not an enemy; only enemies are spawned into a stage.");
                }
                else if (unit.kind != eUnitKind.Unit)
                {
                    check.Report(file, JsonPaths.Member(lp, "unit"), $"The unit {Quote(unit.name)} is a {unit.kind.ToString().ToLowerInvariant()}, which stands in a stage rather than being spawned; put it under the stage's 'placed'.");
                }
            }

            // Only the minimum counts: a line of 0 to 3 may spawn nobody and guarantees nothing,
            // while 1 to 3 does. One such line is enough for the slot, even if its unit was
            // reported above.
            enemies |= line.min >= 1;
        }

        List<StageDto> candidates;
        // A named stage is the only candidate; without one, the run may draw any stage of the
        // pool, so each must work in this slot. If no pool id resolved, the loop below has nothing
        // to test.
        if (slot.stage is { } id)
        {
            if (stages.TryGetValue(id.Value, out var stage))
            {
                candidates = [stage];
            }
            else
            {
                // A stage that does not exist is reported as a dangling reference.
                return;
            }
        }
        else if (f.randomStages.Count == 0)
        {
            check.Report(file, at, "This slot names no stage, so it draws from 'randomStages', but the floor has none.");
            return;
        }
        else
        {
            candidates = pool;
        }

        // With three slots, only index 2 is the last. It may use a stage without an exit, but it
        // must still be able to end.
        var last = i == f.stages.Count - 1;
        foreach (var stage in candidates)
        {
            if (!last && stage.ends.Count == 0)
            {
                check.Report(file, at, $"The stage {Quote(stage.name)} has no exit, so nothing can follow it; only a floor's last slot may use it.");
            }

            // A placed chest counts as an enemy of its stage: breaking the last one ends it too.
            var chest = stage.placed.Any(p => units.TryGetValue(p.unit.Value, out var u) && u.kind == eUnitKind.Chest);
            // One of three ways suffices: a sure enemy together with a spawner to bring it in, a
            // placed chest, or a NextStage point. A slot with a line of 1 to 2 enemies on a stage
            // without spawners fails the first way and needs one of the others.
            var canEnd = (enemies && stage.spawners.Count > 0) || chest || stage.reachPoints.Any(static r => r.kind == eReachPointKind.NextStage);
            if (!canEnd)
            {
                check.Report(file, at, $"Nothing ends this slot: it spawns no enemy for sure, its stage {Quote(stage.name)} holds no chest, and it has no NextStage point, so the run would stop here.");
            }
        }
    }
}
