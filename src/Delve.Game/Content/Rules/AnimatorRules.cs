using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// A unit's animation controller: every name it uses resolves, attack clips carry their hit event
/// once, and every event names an operation the unit's animation bridge handles.
/// </summary>
internal static class AnimatorRules
{
    public const string HitEvent = "OnAnimAttack";
    public const string StepEvent = "OnStep";
    public const string SpellEvent = "OnAnimSpell";
    public const string MovementSpeed = "MovementSpeed";

    /// <summary>The events the animation bridge answers; a clip calling anything else would call into nothing.</summary>
    public static readonly IReadOnlyList<string> HandledEvents = [HitEvent, StepEvent, SpellEvent];

    public static readonly IReadOnlyList<string> AttackStates = [nameof(eAnimName.Attack1), nameof(eAnimName.Attack2), nameof(eAnimName.Attack3)];

    /// <summary>Checks a controller; casts pairs each cast animation the unit plays with the spell that plays it.</summary>
    public static void Check(ContentFile file, string path, AnimatorDto a, IReadOnlySet<string> parts, bool attacks, IReadOnlyList<(string Animation, string Spell)> casts, ContentCheck check)
    {
        var clips = new Dictionary<string, ClipDto>(StringComparer.Ordinal);
        for (var i = 0; i < a.clips.Count; i++)
        {
            var clip = a.clips[i];
            var at = JsonPaths.Element(JsonPaths.Member(path, "clips"), i);
            if (!clips.TryAdd(clip.name, clip))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"There are two clips named {Quote(clip.name)} in this controller.");
            }

            Clip(file, at, clip, parts, check);
        }

        var parameters = a.parameters.Select(static p => p.name).ToHashSet(StringComparer.Ordinal);
        var states = new Dictionary<string, AnimatorStateDto>(StringComparer.Ordinal);
        var statesPath = JsonPaths.Member(path, "states");
        for (var i = 0; i < a.states.Count; i++)
        {
            var s = a.states[i];
            var at = JsonPaths.Element(statesPath, i);
            if (!states.TryAdd(s.name, s))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"There are two states named {Quote(s.name)} in this controller.");
            }

            if (!clips.ContainsKey(s.clip))
            {
                check.Report(file, JsonPaths.Member(at, "clip"), $"There is no clip named {Quote(s.clip)} in this controller.");
            }

            if (s.blendClip is not null && !clips.ContainsKey(s.blendClip))
            {
                check.Report(file, JsonPaths.Member(at, "blendClip"), $"There is no clip named {Quote(s.blendClip)} in this controller.");
            }

            if ((s.blendClip is null) != (s.blendParameter is null))
            {
                check.Report(file, at, "A blend needs both a 'blendParameter' and a 'blendClip'.");
            }
            else if (s.blendParameter is not null && !parameters.Contains(s.blendParameter))
            {
                check.Report(file, JsonPaths.Member(at, "blendParameter"), $"The controller has no parameter named {Quote(s.blendParameter)}; add it to 'parameters'.");
            }
        }

        for (var i = 0; i < a.states.Count; i++)
        {
            var next = a.states[i].next;
            if (next is not null && !states.ContainsKey(next))
            {
                check.Report(file, JsonPaths.Member(JsonPaths.Element(statesPath, i), "next"), $"There is no state named {Quote(next)} to go on to.");
            }
        }

        if (!states.ContainsKey(a.defaultState))
        {
            check.Report(file, JsonPaths.Member(path, "defaultState"), $"There is no state named {Quote(a.defaultState)} to start in.");
        }

        if (!states.ContainsKey(nameof(eAnimName.Idle)))
        {
            check.Report(file, statesPath, "The controller needs an 'Idle' state: units return to it when they stop.");
        }

        if (attacks)
        {
            foreach (var name in AttackStates)
            {
                OneEvent(file, statesPath, a, states, clips, name, HitEvent, "A unit that attacks needs a state named", "the frame the blow lands", check);
            }
        }

        foreach (var (name, spell) in casts)
        {
            OneEvent(file, statesPath, a, states, clips, name, SpellEvent, $"The spell {Quote(spell)} plays the cast animation {Quote(name)}, so the unit needs a state of that name", "the frame the spell is released", check);
        }
    }

    /// <summary>The state exists and its clip raises the event exactly once.</summary>
    private static void OneEvent(ContentFile file, string statesPath, AnimatorDto a, Dictionary<string, AnimatorStateDto> states, Dictionary<string, ClipDto> clips, string name, string function, string missing, string when, ContentCheck check)
    {
        if (!states.TryGetValue(name, out var state))
        {
            check.Report(file, statesPath, missing.EndsWith("named", StringComparison.Ordinal) ? $"{missing} {Quote(name)}." : missing + ".");
            return;
        }

        if (clips.TryGetValue(state.clip, out var clip))
        {
            var count = clip.events.Count(e => e.function == function);
            if (count != 1)
            {
                var at = JsonPaths.Element(statesPath, a.states.IndexOf(state));
                check.Report(file, JsonPaths.Member(at, "clip"), $"The clip {Quote(clip.name)} of the state {Quote(name)} must call '{function}' exactly once, at {when}, but calls it {Number(count)} times.");
            }
        }
    }

    public static void Clip(ContentFile file, string at, ClipDto clip, IReadOnlySet<string> parts, ContentCheck check)
    {
        if (string.IsNullOrWhiteSpace(clip.name))
        {
            check.Report(file, JsonPaths.Member(at, "name"), "Every clip needs a name.");
        }

        for (var j = 0; j < clip.events.Count; j++)
        {
            var e = clip.events[j];
            var ep = JsonPaths.Element(JsonPaths.Member(at, "events"), j);
            if (!HandledEvents.Contains(e.function))
            {
                check.Report(file, JsonPaths.Member(ep, "function"), $"No part of a unit handles the event {Quote(e.function)}; the events a unit answers are {JsonShapeChecker.JoinAnd([.. HandledEvents.Select(static n => "'" + n + "'")])}.");
            }

            InClip(file, JsonPaths.Member(ep, "time"), e.time, clip.length, check);
        }

        for (var j = 0; j < clip.tracks.Count; j++)
        {
            var track = clip.tracks[j];
            var tp = JsonPaths.Element(JsonPaths.Member(at, "tracks"), j);
            if (track.target.Length > 0 && !parts.Contains(track.target))
            {
                check.Report(file, JsonPaths.Member(tp, "target"), $"The model has no part named {Quote(track.target)} for this track to move.");
            }

            if (track.keys.Count == 0)
            {
                check.Report(file, JsonPaths.Member(tp, "keys"), "A track needs at least one key.");
            }

            for (var k = 0; k < track.keys.Count; k++)
            {
                var key = track.keys[k];
                var kp = JsonPaths.Element(JsonPaths.Member(tp, "keys"), k);
                InClip(file, JsonPaths.Member(kp, "time"), key.time, clip.length, check);
                VisualRules.Vector(file, JsonPaths.Member(kp, "position"), key.position, check);
                VisualRules.Vector(file, JsonPaths.Member(kp, "rotation"), key.rotation, check);
                VisualRules.Vector(file, JsonPaths.Member(kp, "scale"), key.scale, check);
            }
        }
    }

    private static void InClip(ContentFile file, string path, float time, float length, ContentCheck check)
    {
        if (time < 0f || time > length)
        {
            check.Report(file, path, $"The time {Number(time)} lies outside the clip, which runs from 0 to {Number(length)} s.");
        }
    }
}
