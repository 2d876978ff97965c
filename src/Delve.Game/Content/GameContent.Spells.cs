/*
 * Turns the spell content into SpellData assets and the perk catalogue. For each spell, Kind picks
 * the subclass and fills the values peculiar to it, then BuildSpells sets the fields that all
 * spells share. Effects and units are looked up on the spot in the collections passed in, so both
 * must be filled before the call; templates added later are not picked up.
 */
using Delve.Engine;
using Delve.Engine.Audio;
using Delve.Game.Content.Data;
using Delve.Game.Run;
using Delve.Game.Spells;
using Delve.Game.StatModel;
using Delve.Game.Units;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    private void BuildSpells(Dictionary<SpellId, SpellData> spells, Dictionary<EffectId, Template<Effect>> effects, List<UnitTemplate> units)
    {
        // Gives the first unit with the id, or null; Kind decides what a null means for each
        // spell.
        Template<Unit>? UnitOf(UnitId id) => units.FirstOrDefault(u => u.Id == id)?.Template;

        foreach (var file in Source.Files(ContentKinds.Spells))
        {
            var s = file.Data;
            var data = Kind(s, effects, UnitOf);
            data.spellName = s.spellName;
            data.icon = Icon(s.icon);
            // Null both when the spell names no effect and when the named one is unknown.
            data.effectPrefab = s.effectPrefab is { } e ? effects.GetValueOrDefault(e) : null;
            data.animation = s.animation;
            data.sound = [.. s.sound.Select(static c => SoundClip.FromSynth(c.ToDescription()))];
            data.manaCost = s.manaCost;
            data.cooldown = s.cooldown;
            // The first spell with an id wins, and so does an entry the caller had already put in
            // the dictionary.
            spells.TryAdd(s.id, data);
        }

        // This is the caller's own dictionary, not a copy, so later changes to it show in
        // Assets.Spells.
        Assets.Spells = spells;
        var perks = Source.Single(ContentKinds.Perks)?.Data.perks ?? [];
        // Perks are the same objects as in Spells. Ids without a spell are dropped, and an id
        // listed twice appears twice.
        Assets.Perks = [.. perks.Where(spells.ContainsKey).Select(id => spells[id])];
    }

    /// <summary>
    /// An arm matches only when both the kind and its parameter block are there: a Blink spell
    /// without a blink block falls through to a plain SpellData, which still gets its name, icon
    /// and costs. SpawnOnDeath drops unknown units, while SpawnUnit keeps its entry with a null
    /// unit. SelfBubble's buff is built with duration 0, its durations being in the data rows. A
    /// new kind needs its own arm here, or it too ends as a plain SpellData.
    /// </summary>
    private static SpellData Kind(SpellDto s, Dictionary<EffectId, Template<Effect>> effects, Func<UnitId, Template<Unit>?> unitOf) => s.kind switch
    {
        eSpellKind.AreaBurn when s.areaBurn is { } a => new AreaBurn { buffType = a.buffType, tickTime = a.tickTime, amount = a.amount, duration = a.duration },
        eSpellKind.Blink when s.blink is { } b => new Blink { range = b.range },
        eSpellKind.Crusher when s.crusher is { } c => new Crusher
        {
            knockBack = effects.GetValueOrDefault(c.knockBack),
            data = [.. c.data.Select(static r => new Crusher.Data { amount = r.amount, distance = r.distance, range = r.range })],
        },
        eSpellKind.MindFlay when s.mindFlay is { } m => new MindFlay
        {
            buffType = m.buffType,
            tickTime = m.tickTime,
            data = [.. m.data.Select(static r => new MindFlay.Data { range = r.range, amount = r.amount, duration = r.duration, drainPercent = r.drainPercent })],
        },
        eSpellKind.SelfBubble when s.selfBubble is { } b => new SelfBubble
        {
            buff = new Buff([.. b.buff.Select(static m => m.ToModifier())], 0f),
            data = [.. b.data.Select(static r => new SelfBubble.Data { duration = r.duration })],
        },
        eSpellKind.SelfBuff when s.selfBuff is { } b => new SelfBuff
        {
            stack = b.stack,
            description = b.description,
            data = [.. b.data.Select(static r => new SelfBuff.Data { buffs = Buff(r.buffs) })],
        },
        eSpellKind.SelfHeal when s.selfHeal is { } h => new SelfHeal
        {
            buffType = h.buffType,
            data = [.. h.data.Select(static r => new SelfHeal.Data { amount = r.amount })],
        },
        eSpellKind.SpawnOnDeath when s.spawnOnDeath is { } d => new SpawnOnDeath { units = [.. d.units.Select(unitOf).OfType<Template<Unit>>()] },
        eSpellKind.SpawnUnit when s.spawnUnit is { } u => new SpawnUnit { unit = new UnitSpawnData { unit = unitOf(u.unit.unit), min = u.unit.min, max = u.unit.max } },
        eSpellKind.Strike when s.strike is { } t => new Strike
        {
            levelsData = [.. t.levelsData.Select(static r => new Strike.Data { range = r.range, amount = r.amount, drain = r.drain })],
        },
        _ => new SpellData(),
    };

    /// <summary>
    /// Makes a new Buff on each call, so no two SelfBuff rows share one.
    /// </summary>
    private static Buff Buff(BuffDto b) => new([.. b.modifiers.Select(static m => m.ToModifier())], b.duration);
}
