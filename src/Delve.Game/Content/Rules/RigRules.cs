using Delve.Game.Content.Data;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// Rigs, and each unit's use of one. A problem inside a rig is reported at the rig, and names the
/// units it moves: a clip is fixed once, for all of them.
/// </summary>
internal static class RigRules
{
    public static void Check(ContentSet set, IReadOnlyList<ContentFile<RigDto>> files, ContentCheck check)
    {
        var names = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rig = file.Data;
            OwnName(file, rig.name, "rig", names, check);

            var part = check.Fork();
            AnimatorRules.Check(file, "animator", rig.animator, part);
            var users = set.Files(ContentKinds.Units).Where(u => u.Data.rig?.id == rig.id).Select(static u => "'" + u.Data.name + "'").ToList();
            check.Take(part, users.Count switch
            {
                0 => string.Empty,
                1 => $" This rig moves the unit {users[0]}.",
                _ => $" This rig moves the units {JsonShapeChecker.JoinAnd(users)}.",
            });
        }
    }

    /// <summary>The rigs by id, or none when a rig file failed to load (a rule looking into them would guess).</summary>
    public static Dictionary<int, ContentFile<RigDto>>? ById(ContentSet set) =>
        set.IsComplete(ContentKinds.Rigs)
            ? set.Files(ContentKinds.Rigs).GroupBy(static f => f.Data.id.Value).ToDictionary(static g => g.Key, static g => g.First())
            : null;

    /// <summary>
    /// What the unit asks of its rig: the clips it changes exist, every track finds a part of its
    /// model, and the attack and cast states it plays raise their event exactly once.
    /// </summary>
    public static void Use(ContentFile file, UnitDto u, IReadOnlySet<string> parts, bool attacks, IReadOnlyList<(string Animation, string Spell)> casts, Dictionary<int, ContentFile<RigDto>>? rigs, ContentCheck check)
    {
        // An unknown id is reported with every other reference.
        if (u.rig is not { } use || rigs is null || !rigs.TryGetValue(use.id.Value, out var rigFile))
        {
            return;
        }

        var rig = rigFile.Data;
        var a = rig.animator;
        var clips = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < a.clips.Count; i++)
        {
            clips.TryAdd(a.clips[i].name, i);
        }

        // Clips whose events this unit replaces, with where it says so.
        var replaced = new Dictionary<string, (List<ClipEventDto> Events, string Path)>(StringComparer.Ordinal);
        var changed = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < use.clips.Count; i++)
        {
            var o = use.clips[i];
            var at = JsonPaths.Element("rig.clips", i);
            if (!clips.TryGetValue(o.name, out var index))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"The rig '{rig.name}' has no clip named '{o.name}' to change; its clips are {JsonShapeChecker.JoinAnd([.. a.clips.Select(static c => "'" + c.name + "'")])}.");
                continue;
            }

            if (!changed.Add(o.name))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"The clip '{o.name}' is changed twice; say everything this unit does differently in one entry.");
                continue;
            }

            if (o.events is not null)
            {
                AnimatorRules.Events(file, JsonPaths.Member(at, "events"), o.events, a.clips[index].length, check);
                replaced[o.name] = (o.events, JsonPaths.Member(at, "events"));
            }
        }

        // Problems that stand in the rig but come of this unit: reported there, naming the unit.
        var inRig = check.Fork();
        for (var i = 0; i < a.clips.Count; i++)
        {
            var clip = a.clips[i];
            for (var j = 0; j < clip.tracks.Count; j++)
            {
                AnimatorRules.Target(rigFile, JsonPaths.Element(JsonPaths.Member(JsonPaths.Element("animator.clips", i), "tracks"), j), clip.tracks[j], parts, inRig);
            }
        }

        var needs = new List<(string State, string Function, string Missing, string When)>();
        if (attacks)
        {
            needs.AddRange(AnimatorRules.AttackStates.Select(static s => (s, AnimatorRules.HitEvent, $"A unit that attacks needs a state named '{s}'.", "the frame the blow lands")));
        }

        needs.AddRange(casts.Select(static c => (c.Animation, AnimatorRules.SpellEvent, $"The spell '{c.Spell}' plays the cast animation '{c.Animation}', so the unit needs a state of that name.", "the frame the spell is released")));
        foreach (var (name, function, missing, when) in needs)
        {
            var s = a.states.FindIndex(st => st.name == name);
            if (s < 0)
            {
                inRig.Report(rigFile, "animator.states", missing);
                continue;
            }

            var state = a.states[s];
            if (!clips.TryGetValue(state.clip, out var c))
            {
                continue;
            }

            var (events, place) = replaced.TryGetValue(state.clip, out var own) ? (own.Events, own.Path) : (a.clips[c].events, string.Empty);
            var count = events.Count(e => e.function == function);
            if (count != 1)
            {
                var message = $"The clip '{state.clip}' of the state '{name}' must call '{function}' exactly once, at {when}, but calls it {Number(count)} times.";
                if (place.Length > 0)
                {
                    check.Report(file, place, message);
                }
                else
                {
                    inRig.Report(rigFile, JsonPaths.Member(JsonPaths.Element("animator.states", s), "clip"), message);
                }
            }
        }

        check.Take(inRig, $" This is for the unit '{u.name}' ({file.RelativePath}).");
    }
}
