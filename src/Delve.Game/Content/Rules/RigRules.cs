using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Rigs, and each unit's use of one. A problem inside a rig is reported once, at the rig, naming
/// the units it concerns: a clip is fixed once, for all of them.
/// </summary>
internal static class RigRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<RigDto>> files, ContentCheck check)
    {
        var spells = UnitRules.Spells(set);
        var names = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rig = file.Data;
            OwnName(file, rig.name, "rig", names, check);
            var users = set.Files(ContentKinds.Units).Where(u => u.Data.kind != eUnitKind.Props && u.Data.rig?.id == rig.id).ToList();
            var part = check.Fork();
            AnimatorRules.Check(file, "animator", rig.animator, part);
            check.Take(part, Units(users.Select(static u => u.Data.name).ToList(), "This rig moves"));

            // What the units ask of the rig, each problem once with every unit it comes of.
            var found = new List<(string Path, string Message, List<string> Units)>();
            foreach (var user in users)
            {
                Needs(file, user.Data, spells, (path, message) =>
                {
                    var same = found.FindIndex(f => f.Path == path && f.Message == message);
                    if (same < 0)
                    {
                        found.Add((path, message, [user.Data.name]));
                    }
                    else
                    {
                        found[same].Units.Add(user.Data.name);
                    }
                });
            }

            foreach (var (path, message, units) in found)
            {
                check.Report(file, path, message + Units(units, "This is for"));
            }
        }
    }

    /// <summary>The rigs by id, or none when a rig file failed to load (a rule looking into them would guess).</summary>
    public static Dictionary<int, ContentFile<RigDto>>? ById(ContentSet set) =>
        set.IsComplete(ContentKinds.Rigs)
            ? set.Files(ContentKinds.Rigs).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First())
            : null;

    /// <summary>
    /// What a unit says of its rig in its own file: the clips it changes exist, once each, and
    /// events of its own are sound and keep the hit and release its attacks and casts need.
    /// </summary>
    public static void Use(ContentFile file, UnitDto u, Dictionary<int, ContentFile<RigDto>>? rigs, Dictionary<int, SpellDto>? spells, ContentCheck check)
    {
        // An unknown id is reported with every other reference.
        if (u.rig is not { } use || rigs is null || !rigs.TryGetValue(use.id.Value, out var rigFile))
        {
            return;
        }

        var rig = rigFile.Data;
        var a = rig.animator;
        var changed = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < use.clips.Count; i++)
        {
            var o = use.clips[i];
            var at = JsonPaths.Element("rig.clips", i);
            var clip = a.clips.Find(c => c.name == o.name);
            if (clip is null)
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"The rig {Quote(rig.name)} has no clip named {Quote(o.name)} to change; its clips are {JsonShapeChecker.JoinAnd([.. a.clips.Select(static c => Quote(c.name))])}.");
            }
            else if (!changed.Add(o.name))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"The clip {Quote(o.name)} is changed twice; say everything this unit does differently in one entry.");
            }
            else if (o.events is not null)
            {
                var events = JsonPaths.Member(at, "events");
                AnimatorRules.Events(file, events, o.events, clip.length, check);
                foreach (var (state, function, when) in Needed(u, spells))
                {
                    if (a.states.Find(s => s.name == state) is { } s && s.clip == o.name)
                    {
                        EventCount(o.events, o.name, state, function, when, message => check.Report(file, events, message));
                    }
                }
            }
        }
    }

    /// <summary>The problems in a rig that come of one unit: parts its tracks move, states its attacks and casts play.</summary>
    private static void Needs(ContentFile<RigDto> file, UnitDto u, Dictionary<int, SpellDto>? spells, Action<string, string> report)
    {
        var a = file.Data.animator;
        var parts = u.model.Select(static p => p.name).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < a.clips.Count; i++)
        {
            var tracks = JsonPaths.Member(JsonPaths.Element("animator.clips", i), "tracks");
            for (var j = 0; j < a.clips[i].tracks.Count; j++)
            {
                var target = a.clips[i].tracks[j].target;
                if (target.Length > 0 && !parts.Contains(target))
                {
                    report(JsonPaths.Member(JsonPaths.Element(tracks, j), "target"), $"The model has no part named {Quote(target)} for this track to move.");
                }
            }
        }

        var own = u.rig!.clips.Where(static o => o.events is not null).Select(static o => o.name).ToHashSet(StringComparer.Ordinal);
        foreach (var (state, function, when) in Needed(u, spells))
        {
            var s = a.states.FindIndex(st => st.name == state);
            if (s < 0)
            {
                report("animator.states", function == AnimatorRules.HitEvent
                    ? $"A unit that attacks needs a state named {Quote(state)}."
                    : $"The spell {Quote(when.Spell)} plays the cast animation {Quote(state)}, so the unit needs a state of that name.");
                continue;
            }

            var clipName = a.states[s].clip;
            // Events the unit gives the clip itself are checked in its own file.
            if (!own.Contains(clipName) && a.clips.Find(c => c.name == clipName) is { } clip)
            {
                EventCount(clip.events, clipName, state, function, when, message => report(JsonPaths.Member(JsonPaths.Element("animator.states", s), "clip"), message));
            }
        }
    }

    /// <summary>The states a unit plays that must raise an event: its attacks' hit and its casts' release.</summary>
    private static IEnumerable<(string State, string Function, (string Moment, string Spell) When)> Needed(UnitDto u, Dictionary<int, SpellDto>? spells)
    {
        if (u.attackType != eAttackType.None)
        {
            foreach (var s in AnimatorRules.AttackStates)
            {
                yield return (s, AnimatorRules.HitEvent, ("the frame the blow lands", string.Empty));
            }
        }

        foreach (var (animation, spell) in UnitRules.Casts(u, spells))
        {
            yield return (animation, AnimatorRules.SpellEvent, ("the frame the spell is released", spell));
        }
    }

    private static void EventCount(List<ClipEventDto> events, string clip, string state, string function, (string Moment, string Spell) when, Action<string> report)
    {
        var count = events.Count(e => e.function == function);
        if (count != 1)
        {
            report($"The clip {Quote(clip)} of the state {Quote(state)} must call '{function}' exactly once, at {when.Moment}, but calls it {Number(count)} times.");
        }
    }

    /// <summary>The note a problem in a rig ends with: the units it concerns.</summary>
    private static string Units(List<string> names, string lead) => names.Count switch
    {
        0 => string.Empty,
        1 => $" {lead} the unit '{names[0]}'.",
        _ => $" {lead} the units {JsonShapeChecker.JoinAnd([.. names.Select(static n => "'" + n + "'")])}.",
    };
}
