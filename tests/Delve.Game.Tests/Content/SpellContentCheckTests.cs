/*
 * Checks that faults in spells, and in the units, rigs, perks and effects around them, are
 * reported once and in the right file. Each row of Broken edits a fresh Fixture, Builder gathers
 * its parts, and WrittenContent.Problems gives what the checker finds; the single problem must
 * match the whole message. TheFixtureIsSound keeps the starting point free of problems, so an edit
 * must cause one fault and leave no second one behind. Two cases stand apart: one yields two
 * problems at once, the other needs a kind that no enum value can express.
 */
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

public class SpellContentCheckTests
{
    /// <summary>
    /// A row holds a name, the edit and the whole message. The Strike table starts with 5 records,
    /// so RemoveRange(3, 2) leaves 3 and RemoveAt(4) leaves 4. The perk row also clears the hero's
    /// spells, so only the perk list can ask for a full table. The summon with a 0.5 s cooldown
    /// fails because up to 2 units at half a second each need 1 s.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string> Broken => new()
    {
        { "short table of a player spell", f => f.Strike.strike!.levelsData.RemoveRange(3, 2), "spells/spell1.json: The player can raise this Strike spell to rank 5, so 'strike.levelsData' needs a record for each of its 5 ranks, but holds 3." },
        { "short table of a perk", f => { f.Strike.strike!.levelsData.RemoveAt(4); f.Hero.spells.Clear(); f.Perks = [1]; }, "spells/spell1.json: The player can raise this Strike spell to rank 5, so 'strike.levelsData' needs a record for each of its 5 ranks, but holds 4." },
        { "empty table of an enemy spell", f => f.Drain.mindFlay!.data.Clear(), "spells/spell2.json: A MindFlay spell needs at least one record in 'mindFlay.data'." },
        { "dangling effect", f => f.Strike.effectPrefab = new EffectId(9), "spells/spell1.json: There is no effect with the id 9." },
        { "effect of the wrong kind", f => f.Drain.effectPrefab = new EffectId(2), "spells/spell2.json: The effect 2 is an Effect, but this needs a MindFlayEffect." },
        { "dangling summon", f => f.Summon.spawnUnit!.unit.unit = new UnitId(7), "spells/spell3.json: There is no unit with the id 7." },
        { "summon count upside down", f => f.Summon.spawnUnit!.unit.min = 3, "spells/spell3.json: 'spawnUnit.unit.max' (2) must not be below 'spawnUnit.unit.min' (3)." },
        { "missing section", f => f.Strike.strike = null, "spells/spell1.json: A Strike spell needs its 'strike' section." },
        { "section of another kind", f => f.Strike.blink = new BlinkDto { range = 2f }, "spells/spell1.json: The 'blink' section belongs to Blink spells, but this spell is a Strike." },
        { "cast clip without its release", f => f.HeroRig.animator.clips[^1].events.Clear(), "rigs/rig0.json: The clip 'cast' of the state 'Spell1' must call 'OnAnimSpell' exactly once, at the frame the spell is released, but calls it 0 times. This is for the unit 'Hero'." },
        { "cast animation the unit lacks", f => f.Strike.animation = eAnimName.Channell, "rigs/rig0.json: The spell 'Strike1' plays the cast animation 'Channell', so the unit needs a state of that name. This is for the unit 'Hero'." },
        { "dangling spell of a unit", f => f.Hero.spells.Add(new SpellId(9)), "units/unit0.json: There is no spell with the id 9." },
        { "health share out of range", f => f.Caster.casters[0] = new CasterDto { rule = eCastRule.CastOnHp, spell = new SpellId(2), hpPercent = 0f }, "units/unit1.json: 'casters[0].hpPercent' is the health in percent under which the unit casts: above 0 and at most 100, but is 0." },
        { "wait upside down", f => f.Caster.casters[0] = new CasterDto { rule = eCastRule.CastRandomTimer, spell = new SpellId(2), min = 4f, max = 2f }, "units/unit1.json: 'casters[0].max' (2) must not be below 'casters[0].min' (4)." },
        { "no shoot anchor", f => f.Caster.anchors.shootPos = null, "units/unit1.json: The unit has no 'shootPos' anchor, the point where its shots and spells leave." },
        { "dangling perk", f => f.Perks = [1, 8], "perks.json: There is no spell with the id 8." },
        { "an empty perk pool", f => f.Hero.spells.Clear(), "perks.json: The perk catalogue is empty and the player unit 'Hero' has no spells, so a level-up would open a perk window with nothing to take; list at least one spell here." },
        { "a perk card without text", f => f.Perks = [3], "perks.json: 'Call' (spell 3) can be dealt on a perk card, but a SpawnUnit spell's card has no text; offer a spell whose card says what it does." },
        {
            "a card that changes nothing when taken", f =>
            {
                // The strike section goes along with the kind, since a section of another kind is
                // a problem of its own. With a single rank there is nothing for a higher one to
                // change, and the Strike's cooldown is kept, so taking the card does not cast it
                // either.
                f.Strike.kind = eSpellKind.SelfBuff;
                f.Strike.strike = null;
                f.Strike.selfBuff = new SelfBuffDto { description = "Tougher", data = [new SelfBuffRankDto { buffs = new BuffDto { modifiers = [new ModifierDto { buffType = eBuffType.Add, statType = eStatType.Armor, value = 2f }] } }] };
            },
            "units/unit0.json: 'Strike1' (spell 1) can be dealt on a perk card, but taking it would change nothing: its ranks are all alike and, with a cooldown, it is not cast when taken."
        },
        { "a prop with a stat sheet", f => f.Crate.stats = new StatSheetDto(), "units/unit2.json: A prop has one point of health and no stat sheet; remove 'stats'." },
        { "a summoner of its own kind", f => f.Caster.casters.Add(Summons()), "units/unit1.json: The unit 'Warlock' brings forth more of its own kind without end (Warlock summons Warlock), so a stage that holds it could never be cleared." },
        { "a split into its own kind", f => f.Caster.spells.Add(f.Split(3, 1)), "units/unit1.json: The unit 'Warlock' brings forth more of its own kind without end (Warlock splits into Warlock), so a stage that holds it could never be cleared." },
        {
            "a chain of summons and splits",
            f =>
            {
                // Closes a loop through two units: Warlock (1) summons Imp (5) by spell 3, and Imp
                // splits into Warlock by spell 4. One problem is expected for the whole loop, in
                // Warlock's file.
                f.Summon.spawnUnit!.unit.unit = new UnitId(5);
                f.Caster.casters.Add(Summons());
                f.Imp.spells.Add(f.Split(4, 1));
            },
            "units/unit1.json: The unit 'Warlock' brings forth more of its own kind without end (Warlock summons Imp, Imp splits into Warlock), so a stage that holds it could never be cleared."
        },
        {
            "pieces of pieces past the bound",
            f =>
            {
                // Warlock splits into 8 Imps and each Imp into 4 crates: 8 + 8 * 4 = 40, above the
                // bound of 32. Crates split no further, so the number is at fault here, not an
                // endless chain.
                f.Caster.spells.Add(f.Split(3, [.. Enumerable.Repeat(5, 8)]));
                f.Imp.spells.Add(f.Split(4, [.. Enumerable.Repeat(2, 4)]));
            },
            "units/unit1.json: One death of 'Warlock' releases 40 units in all, counting the pieces its pieces split into; at most 32 may come of one death."
        },
        { "a summon faster than a fight", f => f.Summon.cooldown = 0.5f, "spells/spell3.json: A summon of up to 2 units every 0.5 s brings them faster than a fight can end them; 'cooldown' must be at least 1 s (half a second for each unit), or 'spawnUnit.unit.max' lower." },
        { "a hero spell without a cooldown", f => f.Strike.cooldown = 0f, "units/unit0.json: The hero casts 'Strike1' from a button, so it needs a 'cooldown' of at least 1 s, not 0: a press would show nothing, and it could be cast every frame." },
        { "a stun for certain", f => (f.Caster.stats!.bash, f.Caster.effecs.bashEffect) = (1f, new EffectId(2)), "units/unit1.json: 'stats.bash' must lie between 0 and 0.5, but is 1." },
    };

    /// <summary>
    /// Casts spell 3, which summons unit 1 unless a row changes it, so giving this to the Warlock
    /// makes it summon its own kind.
    /// </summary>
    private static CasterDto Summons() => new() { rule = eCastRule.CastOnCD, spell = new SpellId(3) };

    [Fact]
    public void TheFixtureIsSound() => Assert.Empty(Problems(new Fixture()));

    [Theory]
    [MemberData(nameof(Broken))]
    public void ContentThatWouldBreakACastIsReportedAtItsPlace(string what, Action<Fixture> edit, string expected)
    {
        // A new fixture for each row, since the edits change it in place.
        var fixture = new Fixture();
        edit(fixture);
        var problem = Assert.Single(Problems(fixture));
        // The compared text has no line and column, so the place is only asked to exist.
        Assert.True(problem.Line > 0, what);
        Assert.Equal(expected, WrittenContent.Unplaced(problem));
    }

    /// <summary>A split among the hero's spells is refused as a button (its perk card, which has no text, is refused beside it).</summary>
    [Fact]
    public void AHeroSpellThatActsOnlyAtDeathIsNoButton()
    {
        var fixture = new Fixture();
        fixture.Hero.spells.Add(fixture.Split(3, 2));

        // The pattern removes the line and column, such as '(12,5)', so that the rest can be
        // compared whole.
        Assert.Contains(
            "units/unit0.json: The hero casts 'Call' from a button, but a SpawnOnDeath spell acts only when its caster dies, so the button would do nothing.",
            Problems(fixture).Select(p => System.Text.RegularExpressions.Regex.Replace(p.ToString(), @"\(\d+,\d+\)", string.Empty)));
    }

    [Fact]
    public void AnUnknownKindIsNamedWithTheKnownOnes()
    {
        using var folder = new TempFolder();
        new Fixture().Builder().WriteTo(folder.Path);
        var path = folder.File("spells/spell1.json");
        // The kind is changed in the written text because the enum has no such value. The quotes
        // and the ordinal comparison matter: a name '"Strike1"' and the section '"strike"' stay as
        // they are.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"Strike\"", "\"Smash\"", StringComparison.Ordinal));
        var problem = Assert.Single(ContentLoader.Load(folder.Path).Problems);
        Assert.EndsWith("'kind' must be one of AreaBurn, Blink, Crusher, MindFlay, SelfBubble, SelfBuff, SelfHeal, SpawnOnDeath, SpawnUnit or Strike, not 'Smash'.", problem.ToString(), StringComparison.Ordinal);
    }

    private static IReadOnlyList<ContentProblem> Problems(Fixture f) => WrittenContent.Problems(f.Builder());

    /// <summary>A hero with a Strike, an enemy that drains by its rule, a summon, a crate and their effects.</summary>
    public sealed class Fixture
    {
        /// <summary>
        /// Runs after the property initialisers, so both units exist. Spell 3 is left to nobody,
        /// and the rows that need it cast or split hand it out themselves.
        /// </summary>
        public Fixture()
        {
            Hero.spells.Add(new SpellId(1));
            Caster.casters.Add(new CasterDto { rule = eCastRule.CastOnCD, spell = new SpellId(2) });
        }

        public UnitDto Hero { get; } = UnitContent.Unit(0, "Hero", eFaction.Player);

        /// <summary>
        /// The cast clip is the last one, which the row that removes its release event relies on.
        /// </summary>
        public RigDto HeroRig { get; } = UnitContent.WithCast(UnitContent.Rig(0));

        public UnitDto Caster { get; } = UnitContent.Unit(1, "Warlock");

        /// <summary>
        /// The model is borrowed from a throwaway unit whose id 9 never reaches the builder. No
        /// stats are set, since a prop with a stat sheet is refused.
        /// </summary>
        public UnitDto Crate { get; } = new()
        {
            id = new UnitId(2),
            name = "Crate",
            kind = eUnitKind.Props,
            faction = eFaction.Enemy,
            size = 0.5f,
            attackType = eAttackType.None,
            pathType = ePathType.CantMove,
            model = UnitContent.Unit(9, "x").model,
        };

        public SpellDto Strike { get; } = UnitContent.Strike(1, effect: 2);

        /// <summary>
        /// Effect 3 is the beam made in Builder; a MindFlay spell refuses effect 2, which is a
        /// plain Effect.
        /// </summary>
        public SpellDto Drain { get; } = new()
        {
            id = new SpellId(2),
            kind = eSpellKind.MindFlay,
            spellName = "Drain",
            icon = UnitContent.Strike(0).icon,
            effectPrefab = new EffectId(3),
            manaCost = 5,
            cooldown = 4f,
            mindFlay = new MindFlayDto { tickTime = 0.5f, data = [new MindFlayRankDto { range = 8f, amount = 2f, duration = 3f, drainPercent = 50f }] },
        };

        public SpellDto Summon { get; } = new()
        {
            id = new SpellId(3),
            kind = eSpellKind.SpawnUnit,
            spellName = "Call",
            icon = UnitContent.Strike(0).icon,
            manaCost = 5,
            cooldown = 8f,
            spawnUnit = new SpawnUnitDto { unit = new UnitSpawnDto { unit = new UnitId(1), min = 1, max = 2 } },
        };

        public UnitDto Imp { get; } = UnitContent.Unit(5, "Imp");

        public List<SpellDto> Extra { get; } = [];

        /// <summary>
        /// Empty by default, which is accepted only while the hero has a spell to offer.
        /// </summary>
        public int[] Perks { get; set; } = [];

        /// <summary>Turns spell 3 (or adds spell 4) into a split into these units, and names it.</summary>
        public SpellId Split(int id, params int[] units)
        {
            var split = new SpellDto
            {
                id = new SpellId(id),
                kind = eSpellKind.SpawnOnDeath,
                spellName = "Call",
                icon = UnitContent.Strike(0).icon,
                spawnOnDeath = new SpawnOnDeathDto { units = [.. units.Select(static u => new UnitId(u))] },
            };
            // Summon has no setter and Builder adds it in any case, so spell 3 is changed in
            // place. Its spawnUnit section must go, as it belongs to another kind. Any other id
            // becomes an additional spell, and 1 and 2 are already taken.
            if (id == 3)
            {
                (Summon.kind, Summon.spawnUnit, Summon.spawnOnDeath, Summon.cooldown) = (split.kind, null, split.spawnOnDeath, 0f);
            }
            else
            {
                Extra.Add(split);
            }

            // Given back so that a row can add the split to a unit's spells in one expression.
            return split.id;
        }

        /// <summary>
        /// Called after the edit, so that changed parts and the spells in Extra are taken in.
        /// Effects 2 and 3 are made here and have no property, so rows can only point at them.
        /// </summary>
        public ContentBuilder Builder()
        {
            // Starts as a stun effect with id 3 and becomes the MindFlayEffect that Drain points
            // to, with the beam section filled in.
            var beam = UnitContent.Stun(3);
            beam.kind = eEffectKind.MindFlayEffect;
            beam.beam = new BeamDto { max = 8, width = 0.2f, startColor = "#ff00ff", endColor = "#00ff00" };
            var builder = new ContentBuilder()
                .Unit(Hero, HeroRig).Unit(Caster, UnitContent.WithCast(UnitContent.Rig(1))).Unit(Crate).Unit(Imp)
                .Spell(Strike).Spell(Drain).Spell(Summon);
            foreach (var spell in Extra)
            {
                builder.Spell(spell);
            }

            return builder
                .Effect(new EffectDto { id = new EffectId(2), name = "Flash", effectType = eEffectType.OverTime, duration = 1f, model = UnitContent.Stun(2).model })
                .Effect(beam)
                .Perks(Perks);
        }
    }
}
