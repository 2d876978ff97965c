/*
 * Checks the problems that ContentLoader reports, both for small dungeons written to a temporary
 * folder and for the shipped content. Each row of the broken-run table pairs an edit key with an
 * expected text; the theory takes the valid dungeon from Parts, applies that one edit, writes the
 * files, loads the folder and looks for the text among the problems. Another test spoils several
 * files at once and loads them repeatedly to pin the order of the list. The tests on shipped
 * content read the loaded set itself and hold it to limits on floors, slots and fielded units.
 */
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;

using Delve.Testing;

namespace Delve.Game.Tests.Run;

public class RunContentCheckTests
{
    /// <summary>
    /// Differs from the hero's 0 and the dummy's 1, and from the 7 that the dangling rows need to
    /// be absent. The theory adds this chest for each row, so the chest rows fail on where the
    /// chest is used, not on a missing unit.
    /// </summary>
    private const int ChestId = 3;

    /// <summary>A valid little dungeon: rooms 1 and 2 (2 the last, without an exit) on floor 1, with a dummy in each.</summary>
    private static (StageDto First, StageDto Last, FloorDto Floor, DungeonDto Dungeon, List<PickupDto> Pickups) Parts()
    {
        var first = RunContent.Stage(1);
        var last = RunContent.Stage(2, exit: false);
        // The line arguments are unit, least and most: one or two dummies in the first slot,
        // exactly two in the second. Both slots are thus sure to spawn an enemy, which is what
        // lets them end.
        var floor = RunContent.Floor(1, RunContent.Slot(1, RunContent.Line(RunWorld.DummyId, 1, 2)), RunContent.Slot(2, RunContent.Line(RunWorld.DummyId, 2, 2)));
        return (first, last, floor, RunContent.Dungeon(0, 1, 1), [.. RunContent.Pickups()]);
    }

    /// <summary>
    /// A row is a label for the failure message, an edit key for the switch, and the expected
    /// problem. The '(:' in the expected text is a splitting mark: the path stands before it and
    /// the message after it, and whatever the loader prints between the two is left open.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "a floor with no slot", "floor", "floors/floor1.json(: A floor needs at least one stage slot." },
        { "an exit missing before the last slot", "no exit", "floors/floor1.json(: The stage 'Room1' has no exit, so nothing can follow it; only a floor's last slot may use it." },
        { "a slot with neither stage nor pool", "empty pool", "floors/floor1.json(: This slot names no stage, so it draws from 'randomStages', but the floor has none." },
        { "a pool stage without an exit", "bad pool", "floors/floor1.json(: The stage 'Room2' has no exit, so nothing can follow it; only a floor's last slot may use it." },
        { "a slot nothing ends", "no enemies", "floors/floor1.json(: Nothing ends this slot: it spawns no enemy for sure, its stage 'Room2' holds no chest, and it has no NextStage point, so the run would stop here." },
        { "a chest in an enemy line", "chest line", "floors/floor1.json(: The unit 'Chest' is a chest, which stands in a stage rather than being spawned; put it under the stage's 'placed'." },
        { "a fighter placed in a stage", "placed fighter", "stages/stage1.json(: Unit 1 is a fighter, which is spawned by the floor's enemy lines; only chests and props are placed." },
        { "a placed unit that does not exist", "placed dangling", "stages/stage1.json(: There is no unit with the id 7." },
        { "a chest off the floor", "placed off", "stages/stage1.json(: A placed unit must lie on the stage's floor." },
        { "a chest on an island", "placed island", "stages/stage1.json(: Nobody can walk from the stage's entry to this placed unit: the floor pieces must join with room for a unit to pass." },
        { "a dangling stage", "dangling stage", "floors/floor1.json(: There is no stage with the id 9." },
        { "a dangling unit", "dangling unit", "floors/floor1.json(: There is no unit with the id 7." },
        { "the player as an enemy", "player line", "floors/floor1.json(: The unit 'Hero' is not an enemy; only enemies are spawned into a stage." },
        { "a line upside down", "upside down", "floors/floor1.json(: 'max' (1) must not be below 'min' (3)." },
        { "fog that ends before it starts", "fog", "floors/floor1.json(: The fog must end further away than it starts, but 'end' is 5 and 'start' 20." },
        { "a spawn area off the floor", "spawn off", "stages/stage1.json(: The spawn area reaches off the walkable floor; units would appear where nobody can walk." },
        { "a floor that breaks in two", "broken floor", "stages/stage1.json(: Nobody can walk from the stage's entry to the path point: the floor pieces must join with room for a unit to pass." },
        { "a corridor too narrow for the run's walkable cells", "narrow corridor", "stages/stage1.json(: Nobody can walk from the stage's entry to the path point: the floor pieces must join with room for a unit to pass." },
        { "a pillar on the floor", "pillar", "stages/stage1.json(: This pillar stands on the walkable floor, where units would walk through it; leave a gap in the floor for it." },
        { "an exit off the floor", "exit off", "stages/stage1.json(: An exit must lie at the edge of the floor, where the next stage joins it." },
        { "an unknown reach point kind", "kind", "stages/stage1.json(: 'reachPoints[0].kind' must be one of NextStage or Angel, not 'Portal'." },
        { "no tutorial", "no tutorial", "dungeons/dungeon3.json: There is no dungeon with the id 0: the first dungeon, the tutorial, must have it." },
        { "a dangling floor", "dangling floor", "dungeons/dungeon0.json(: There is no floor with the id 4." },
        { "a misnamed drop clip", "clip", "pickups/coin.json(: The drop clips are named Drop0, Drop1 ... in order, so this one must be 'Drop0', not 'Fall'." },
        { "two coins", "two coins", "pickups/xp.json(: There is already a Coin pickup at pickups/coin.json" },
    };

    /// <summary>
    /// The switch has no default, so a key that matches no case leaves the dungeon valid, and the
    /// row then fails because no problem is found. A new row therefore needs its case here under
    /// the same key.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenRunIsRefusedByTheCheckAtItsPlace(string what, string edit, string expected)
    {
        var (first, last, floor, dungeon, pickups) = Parts();
        switch (edit)
        {
            case "floor": floor.stages.Clear(); break;
            // A stage without an exit is valid in itself, as the last room shows. The fault lies
            // in the floor that puts another slot after it, so the problem is expected at the
            // floor's file and not at the stage's.
            case "no exit": first.ends.Clear(); break;
            case "empty pool": floor.stages[0].stage = null; break;
            // With no stage of its own the first slot draws from the pool, and the pool holds only
            // room 2, which has no exit. A pool stage has to meet the same demand as a stage named
            // by the slot.
            case "bad pool": floor.stages[0].stage = null; floor.randomStages.Add(new StageId(2)); break;
            // Room 2 has neither a chest nor a NextStage point, so its enemy line is the one thing
            // that ends the slot. Clearing the first slot instead would test a room that has an
            // exit.
            case "no enemies": floor.stages[1].units.Clear(); break;
            case "dangling stage": floor.stages[1].stage = new StageId(9); break;
            case "dangling unit": floor.stages[1].units[0].unit = new UnitId(7); break;
            case "player line": floor.stages[1].units[0].unit = new UnitId(RunWorld.HeroId); break;
            case "upside down": floor.stages[1].units[0] = RunContent.Line(RunWorld.DummyId, 3, 1); break;
            case "fog": (floor.start, floor.end) = (20, 5); break;
            case "spawn off": first.spawners[0].radius = 6; break;
            // With positions taken as the middle of a piece, the first covers z -1 to 1 and the
            // second z 4 to 12, which leaves a gap of 3. The path point moves to z 8, on the far
            // piece, so that the gap lies between it and the entry.
            case "broken floor": first.floor = [new FloorPieceDto { position = [0f, 0f, 0f], size = [8f, 2f], color = "#808080" }, new FloorPieceDto { position = [0f, 0f, 8f], size = [8f, 8f], color = "#808080" }]; first.spawners.Clear(); first.path = [0f, 0f, 8f]; break;
            // The same two pieces, now bridged: the middle piece covers z 0.5 to 4.5 and so
            // overlaps both. The floor is joined on paper, and only the width of 1.2 makes the way
            // impassable, which separates this row from the broken floor.
            case "narrow corridor": first.floor = [new FloorPieceDto { position = [0f, 0f, 0f], size = [8f, 2f], color = "#808080" }, new FloorPieceDto { position = [0.25f, 0f, 2.5f], size = [1.2f, 4f], color = "#808080" }, new FloorPieceDto { position = [0f, 0f, 8f], size = [8f, 8f], color = "#808080" }]; first.spawners.Clear(); first.path = [0f, 0f, 8f]; break;
            case "pillar": first.pillars.Add(new PillarDto { position = [0f, 0f, 8f], radius = 0.5f, height = 3f, color = "#808080" }); break;
            case "exit off": first.ends[0].position = [0f, 0f, 20f]; break;
            // The enum cannot hold an unknown kind, so a valid Angel point is added here and its
            // name is replaced in the written file further down.
            case "kind": first.reachPoints.Add(new ReachPointDto { kind = eReachPointKind.Angel, position = [0f, 0f, 4f], range = 1 }); break;
            // The id also names the file, which is why the problem is expected at dungeon3.json.
            case "no tutorial": dungeon.id = new DungeonId(3); break;
            case "dangling floor": dungeon.floors.Add(new FloorId(4)); break;
            case "clip": pickups[0].drops[0].name = "Fall"; break;
            // Only the kind changes. The file is named after the pickup's name, so it stays
            // xp.json and can be reported as clashing with coin.json.
            case "two coins": pickups[1].kind = ePickupKind.Coin; break;
            case "chest line": floor.stages[1].units[0].unit = new UnitId(ChestId); break;
            case "placed fighter": RunContent.WithPlaced(first, RunWorld.DummyId, 0f, 4f); break;
            case "placed dangling": RunContent.WithPlaced(first, 7, 0f, 4f); break;
            case "placed off": RunContent.WithPlaced(first, ChestId, 6f, 4f); break;
            // The new piece covers x 18 to 22 and z 4 to 8, so the chest at (20, 6) does lie on
            // floor. That gets it past the 'off the floor' check and leaves the missing way from
            // the entry as the fault.
            case "placed island": first.floor.Add(new FloorPieceDto { position = [20f, 0f, 6f], size = [4f, 4f], color = "#808080" }); RunContent.WithPlaced(first, ChestId, 20f, 6f); break;
        }

        var builder = RunWorld.Base().Unit(UnitContent.Chest(ChestId)).Stage(first).Stage(last).Floor(floor).Dungeon(dungeon);
        using var folder = new Delve.Testing.TempFolder();
        builder.WriteTo(folder.Path);
        // The base content brings its own intact pickups. Their files are removed before the
        // edited list is written, since a leftover file would stand beside the edited one whenever
        // the names differ.
        foreach (var file in Directory.GetFiles(folder.File("pickups")))
        {
            File.Delete(file);
        }

        foreach (var p in pickups)
        {
            File.WriteAllText(folder.File("pickups/" + p.name.ToLowerInvariant() + ".json"), ContentKinds.Pickups.Serialize(p));
        }

        // Must come after the folder is written and before it is loaded, as the unknown kind
        // exists only in the file's text.
        if (edit == "kind")
        {
            var path = folder.File("stages/stage1.json");
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"Angel\"", "\"Portal\"", StringComparison.Ordinal));
        }

        var problems = ContentLoader.Load(folder.Path).Problems.Select(static p => p.ToString()).ToList();
        Assert.True(problems.Count > 0, what);
        // Other problems may appear beside the expected one, since an edit can upset more than one
        // rule. The 'no tutorial' text has no '(:', so both halves of the split are the whole
        // text, and the problem must begin with it: a missing dungeon has no place inside a file
        // to point to.
        Assert.Contains(problems, p => p.StartsWith(expected.Split("(:")[0], StringComparison.Ordinal) && p.Contains(expected.Split("(:")[^1].Trim(), StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedRunIsCompleteAndTheTutorialIsShort()
    {
        var result = ContentLoader.Load(ContentFolder.Default);
        Assert.Empty(result.Problems);
        var set = result.Content;
        Assert.True(set.Files(ContentKinds.Stages).Count >= 12);
        var dungeons = set.Files(ContentKinds.Dungeons).Select(static f => f.Data).OrderBy(static d => d.id.Value).ToList();
        Assert.True(dungeons.Count >= 5);
        // Dungeons are in id order here, so comparing their levels with the sorted levels demands
        // that the level never falls from one dungeon to the next. Equal levels pass.
        Assert.Equal(dungeons.Select(static d => d.level).Order(), dungeons.Select(static d => d.level));
        var floors = set.Files(ContentKinds.Floors).ToDictionary(static f => f.Data.id.Value, static f => f.Data);
        // The lowest id comes first, and the check refuses content without a dungeon 0, so this
        // entry is the tutorial.
        var tutorial = Assert.Single(dungeons[0].floors);
        Assert.InRange(floors[tutorial.Value].stages.Count, 3, 4);
        foreach (var d in dungeons.Skip(1))
        {
            Assert.InRange(d.floors.Count, 2, 4);
            Assert.All(d.floors, f => Assert.InRange(floors[f.Value].stages.Count, 4, 8));
            // Within one dungeon two floors may share a fog or a sky but not both: three floors of
            // which two match in both give 2 distinct values against 3 floors, and the test fails.
            Assert.Equal(d.floors.Count, d.floors.Select(f => floors[f.Value].fog + floors[f.Value].sky).Distinct().Count());
        }

        // Single also demands that exactly one unit belongs to the player's faction.
        var units = set.Files(ContentKinds.Units).Single(static u => u.Data.faction == eFaction.Player).Data;
        Assert.Equal(ePathType.Stage, units.pathType);
    }

    [Fact]
    public void ProblemsInManyKindsAndFilesComeKindByKindAndFileByFileOnEveryRead()
    {
        // Kinds are read, and stages checked, side by side: the list must not depend on which finished first.
        var builder = RunWorld.Rooms(4);
        using var folder = new Delve.Testing.TempFolder();
        builder.WriteTo(folder.Path);
        // Rooms 2 and 4 get a pillar on the walkable floor, a fault found by the check after a
        // file has been read. Room 4 stays the last and so keeps its missing exit, which adds no
        // problem of its own.
        foreach (var room in new[] { 2, 4 })
        {
            var stage = RunContent.Stage(room, exit: room < 4);
            stage.pillars.Add(new PillarDto { position = [0f, 0f, 6f], radius = 0.5f, height = 3f, color = "#808080" });
            File.WriteAllText(folder.File($"stages/stage{room}.json"), ContentKinds.Stages.Serialize(stage));
        }

        // Cut off after the first brace, this file fails while being read. The floor still names
        // stage 3, yet the expected list holds no follow-on problem about a missing stage.
        File.WriteAllText(folder.File("stages/stage3.json"), "{");
        File.WriteAllText(folder.File("account.json"), "{\"coin\": 0, \"gem\": 0, \"gameCoin\": 0, \"totalPlayedTime\": 0, \"gems\": 1}");

        var first = ContentLoader.Load(folder.Path).Problems.Select(static p => p.ToString()).ToList();
        // Problems from reading come before those from checking, so stage 3 precedes stage 2
        // although its number is higher. The list is compared whole, so each file must yield
        // exactly one problem.
        Assert.Equal(
            ["account.json", "stages/stage3.json", "stages/stage2.json", "stages/stage4.json"],
            first.Select(static p => p.Split('(', ':')[0]));
        // Compares the full texts and not just the paths. A single load could come out in the
        // right order by luck, hence the repeats.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(first, ContentLoader.Load(folder.Path).Problems.Select(static p => p.ToString()));
        }
    }

    [Fact]
    public void TheShippedDungeonsFieldEveryCasterPastTheTutorialAndTheirRoomsHoldChestsAndProps()
    {
        var set = ContentLoader.Load(ContentFolder.Default).Content;
        var units = set.Files(ContentKinds.Units).Select(static f => f.Data).ToDictionary(static u => u.id);
        var floors = set.Files(ContentKinds.Floors).ToDictionary(static f => f.Data.id, static f => f.Data);
        var stages = set.Files(ContentKinds.Stages).ToDictionary(static f => f.Data.id, static f => f.Data);
        var dungeons = set.Files(ContentKinds.Dungeons).Select(static f => f.Data).ToList();
        // Collects units from the enemy lines of a dungeon's slots. Units placed in a stage or
        // summoned by a spell are not in it, and a unit named by several lines appears several
        // times.
        List<UnitDto> Fielded(DungeonDto d) => [.. d.floors.SelectMany(f => floors[f].stages).SelectMany(static s => s.units).Select(l => units[l.unit])];
        static bool Casts(UnitDto u) => u.casters.Count > 0 || u.spells.Count > 0;

        Assert.DoesNotContain(Fielded(dungeons.Single(static d => d.id.Value == 0)), Casts);
        // Imps and slimelets come only from their summoner and their slime.
        var summoned = new HashSet<UnitId>();
        foreach (var spell in set.Files(ContentKinds.Spells).Select(static f => f.Data))
        {
            // A spell can bring in units in two ways, through its spawnUnit or through the list in
            // spawnOnDeath; a unit found in either is not required to stand in an enemy line.
            if (spell.spawnUnit is { } s)
            {
                summoned.Add(s.unit.unit);
            }

            summoned.UnionWith(spell.spawnOnDeath?.units ?? []);
        }

        var casters = units.Values.Where(u => u.faction == eFaction.Enemy && Casts(u) && !summoned.Contains(u.id)).Select(static u => u.name).ToHashSet();
        var fielded = dungeons.Where(static d => d.id.Value != 0).SelectMany(Fielded).Where(Casts).Select(static u => u.name).ToHashSet();
        // The first argument is the set that must be contained: each required caster has to be
        // fielded in some dungeon other than 0. Fielding a caster that is also summoned does no
        // harm.
        Assert.Superset(casters, fielded);

        var placed = stages.Values.SelectMany(static s => s.placed).Select(p => units[p.unit].kind).ToList();
        Assert.Contains(eUnitKind.Chest, placed);
        Assert.Contains(eUnitKind.Props, placed);
    }
}
