/*
 * Checks that faulty unit content is reported with a message that says what is wrong and where.
 * The tests build a unit with UnitContent, spoil it or its surroundings, let ContentBuilder write
 * the set to a temporary folder and read it back through ContentLoader, so the checks run on real
 * JSON with line numbers. A duplicate id is tested through ContentBuilder.Build instead, which
 * throws a ContentException. Expected texts are compared literally, so rewording a message in the
 * game means changing it here too.
 */
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

public class UnitContentCheckTests
{
    /// <summary>
    /// Each row holds a label, an edit that spoils a unit, and the end of the message it must
    /// cause. An edit may break only one rule, because the test accepts a single problem. The stock
    /// model starts with 'Body' at index 0 and 'Weapon' at index 1, so three more parts called
    /// 'Body' make the reported count 1 + 3 = 4.
    /// </summary>
    public static TheoryData<string, Action<UnitDto>, string> Broken => new()
    {
        { "dangling projectile", u => u.projectile = new ProjectileId(9), "There is no projectile with the id 9." },
        { "ranged without a shot", u => u.attackType = eAttackType.Range, "A ranged unit needs a 'projectile' to shoot." },
        { "dangling bash effect", u => u.effecs.bashEffect = new EffectId(4), "There is no effect with the id 4." },
        { "bash without effect", u => u.stats!.bash = 0.2f, "A unit with a chance to bash needs an 'effecs.bashEffect' to put on its target." },
        { "missing anchor", u => u.anchors.hitPos = null, "The unit has no 'hitPos' anchor, the point where shots, hit sparks and effects aim." },
        { "bad anchor", u => u.anchors.healthbarPos = [0f, 2f], "'anchors.healthbarPos' must hold three numbers (x, y, z), but holds 2." },
        { "negative size", u => u.size = -1f, "'size' must be above 0 and at most 5, but is -1." },
        { "negative part scale", u => u.model[0].scale = [0.5f, -1f, 0.5f], "'model[0].scale[1]' must lie between 0 and 100, but is -1." },
        { "bad colour", u => u.model[1].color = "grey", "'model[1].color' must be a colour written #rrggbb or #rrggbbaa, not 'grey'." },
        {
            "a part name used many times",
            u => u.model.AddRange(Enumerable.Range(0, 3).Select(_ => new ModelPartDto { name = "Body", shape = Engine.Rendering.ShapeKind.Box, color = "#000000", offset = [0f, 0f, 0f], scale = [1f, 1f, 1f] })),
            "The part name 'Body' is used 4 times in this model; every part needs a name of its own."
        },
        { "parts in a loop", u => (u.model[0].parent, u.model[1].parent) = ("Weapon", "Body"), "The parts 'Body' and 'Weapon' hang from one another in a loop, so none of them would be built; let one of them hang from the model's root." },
        {
            "a loop below a sound part",
            u =>
            {
                // Hair hangs from Head, Head from Hat and Hat from Hair, which closes a ring of
                // three.
                u.model.Add(new ModelPartDto { name = "Hair", shape = Engine.Rendering.ShapeKind.Sphere, color = "#000000", offset = [0f, 0f, 0f], scale = [1f, 1f, 1f], parent = "Head" });
                u.model.Add(new ModelPartDto { name = "Head", shape = Engine.Rendering.ShapeKind.Sphere, color = "#000000", offset = [0f, 0f, 0f], scale = [1f, 1f, 1f], parent = "Hat" });
                u.model.Add(new ModelPartDto { name = "Hat", shape = Engine.Rendering.ShapeKind.Sphere, color = "#000000", offset = [0f, 0f, 0f], scale = [1f, 1f, 1f], parent = "Hair" });
                // The stock part at index 1 hangs from the ring without belonging to it. The
                // expected message leaves it out, so the check has to name the parts on the loop
                // and not those that merely lead into it.
                u.model[1].parent = "Hat";
            },
            "The parts 'Hair', 'Head' and 'Hat' hang from one another in a loop, so none of them would be built; let one of them hang from the model's root."
        },
        { "chest that cannot break", u => (u.kind, u.immortal) = (eUnitKind.Chest, true), "A chest that cannot break keeps the stage that holds it from ever ending; set 'immortal' to false." },
        { "chest that regenerates", u => (u.kind, u.stats!.hRegen) = (eUnitKind.Chest, 0.5f), "A chest spills a batch of rewards at every heal, so regenerating it would pour them out for ever; 'stats.hRegen' must be 0, not 0.5." },
        { "rewards upside down", u => u.rewards = new RewardsDto { coinMin = 3, coinMax = 1 }, "'rewards.coinMax' (1) must not be below 'rewards.coinMin' (3)." },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenUnitIsReportedAtItsPlace(string what, Action<UnitDto> edit, string expected)
    {
        // The edit changes the unit in place, so each row needs a new one.
        var unit = UnitContent.Unit(1, "Grunt");
        edit(unit);
        using var folder = new TempFolder();
        new ContentBuilder().Unit(unit).Projectile(UnitContent.Projectile(0)).WriteTo(folder.Path);
        var problems = ContentLoader.Load(folder.Path).Problems;
        // This also fails when one mistake sets off a second, follow-up problem.
        var problem = Assert.Single(problems);
        Assert.True(problem.Line > 0, what);
        // The text form puts file and position before the message, so the message is matched at
        // the end and the path at the start; the bracket after the file name shows that a position
        // follows.
        Assert.EndsWith(expected, problem.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("units/unit1.json(", problem.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Which sources of Bash count depends on the unit: an item or a perk counts for the player's
    /// hero but not for the brawler, while a spell counts for the unit that knows it. A null 'from'
    /// means the content must load without a problem.
    /// </summary>
    [Theory]
    [InlineData("item", true, "from the item 5, which it can wear")]
    [InlineData("item", false, null)]
    [InlineData("spell", false, "from the buff of the spell 'Fury'")]
    [InlineData("perk", true, "from the buff of the spell 'Fury'")]
    [InlineData("perk", false, null)]
    public void AUnitThatCanGainBashFromItemsOrBuffsNeedsABashEffect(string source, bool player, string? from)
    {
        var hero = UnitContent.Unit(0, "Hero", eFaction.Player);
        hero.spells.Add(new SpellId(1));
        // In the player rows both names refer to one object, and no unit 2 is written.
        var brawler = player ? hero : UnitContent.Unit(2, "Brawler");
        // Fury is part of the set in every row, even those that expect no problem. Its mere
        // presence must not count: a unit has to know it or be able to take it as a perk.
        var fury = new SpellDto
        {
            id = new SpellId(3),
            kind = eSpellKind.SelfBuff,
            spellName = "Fury",
            icon = UnitContent.Strike(0).icon,
            selfBuff = new SelfBuffDto { description = "Stuns more", data = [new SelfBuffRankDto { buffs = new BuffDto { modifiers = [ContentBuilder.Plus(eStatType.Bash, 0.1f)] } }] },
        };
        var content = new ContentBuilder().Unit(hero, UnitContent.WithCast(UnitContent.Rig(0))).Spell(UnitContent.Strike(1)).Spell(fury).Perks(source == "perk" ? [3] : []);
        // Without an effect of its own the hero would be reported in the item and perk rows, and
        // they could not show that the brawler is left alone.
        if (!player)
        {
            // The hero stuns with its own effect; the brawler wears no items and takes no perks.
            hero.effecs.bashEffect = new EffectId(4);
            content.Unit(brawler).Effect(UnitContent.Stun(4));
        }

        if (source == "item")
        {
            content.Item(5, eSlotType.Hands, eRarity.Rare, 0, ContentBuilder.Plus(eStatType.Bash, 0.03f));
        }
        else if (source == "spell")
        {
            brawler.spells.Add(new SpellId(3));
        }

        using var folder = new TempFolder();
        content.WriteTo(folder.Path);
        var problems = ContentLoader.Load(folder.Path).Problems.Select(static p => p.ToString()).ToList();
        if (from is null)
        {
            Assert.Empty(problems);
            return;
        }

        var problem = Assert.Single(problems);
        Assert.StartsWith($"units/unit{(player ? 0 : 2)}.json(", problem, StringComparison.Ordinal);
        Assert.EndsWith($"The unit can gain 'Bash' {from}, but has no 'effecs.bashEffect' to put on what it stuns; give it one, or its bashes stun nothing.", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoUnitsCannotShareAnIdAndAnUnknownFieldIsNamed()
    {
        // Both units have the id 1 and so the same file name, which is why the message gives the
        // same path twice.
        var set = new ContentBuilder().Unit(UnitContent.Unit(1, "A")).Unit(UnitContent.Unit(1, "B"));
        var e = Assert.Throws<ContentException>(() => set.Build());
        Assert.Equal(["units/unit1.json: The unit id 1 is already used at units/unit1.json; every unit needs an id of its own."], e.Problems.Select(p => p.ToString()));

        using var folder = new TempFolder();
        new ContentBuilder().Unit(UnitContent.Unit(1, "A")).WriteTo(folder.Path);
        var path = folder.File("units/unit1.json");
        // UnitDto cannot express an unknown field, so the key is renamed in the written text. One
        // rename causes two problems: 'radius' is unknown, and 'size' is now missing.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"size\"", "\"radius\"", StringComparison.Ordinal));
        var problems = ContentLoader.Load(folder.Path).Problems.Select(p => p.Message).ToList();
        Assert.Contains(problems, m => m.StartsWith("A unit has no field 'radius'", StringComparison.Ordinal));
        Assert.Contains("This unit is missing the required field 'size'.", problems);
    }
}
