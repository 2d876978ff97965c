/*
 * Checks that the names inside an animation controller lead somewhere and that its times fit their
 * clips. Check gathers the names of clips and parameters first, tests each state against those
 * sets, and follows the links between states last. Clip looks into a single clip and passes its
 * events to Events; it tests track targets through Target only when it is given a model's part
 * names, which Check does not do. Problems go to the shared ContentCheck with a JSON path, and
 * checking carries on after each one.
 */
using Delve.Game.Content.Data;
using Delve.Game.Core;
using static Delve.Game.Content.Rules.RuleText;

namespace Delve.Game.Content.Rules;

/// <summary>
/// An animation controller: every name it uses resolves, and every event names an operation the
/// unit's animation bridge handles. What a unit needs of the controller it moves with (its parts,
/// its attack and cast states) is checked unit by unit in <see cref="RigRules.Use"/>.
/// </summary>
internal static class AnimatorRules
{
    /// <summary>
    /// These three names are compared ordinally with the 'function' of a clip event, so changing
    /// one makes content that uses the old name fail the check.
    /// </summary>
    public const string HitEvent = "OnAnimAttack";
    public const string StepEvent = "OnStep";
    public const string SpellEvent = "OnAnimSpell";
    public const string MovementSpeed = "MovementSpeed";

    /// <summary>The events the animation bridge answers; a clip calling anything else would call into nothing.</summary>
    public static readonly IReadOnlyList<string> HandledEvents = [HitEvent, StepEvent, SpellEvent];

    /// <summary>
    /// Taken from the enum with nameof, so renaming a member there changes the state name that
    /// content must use.
    /// </summary>
    public static readonly IReadOnlyList<string> AttackStates = [nameof(eAnimName.Attack1), nameof(eAnimName.Attack2), nameof(eAnimName.Attack3)];

    public static void Check(ContentFile file, string path, AnimatorDto a, ContentCheck check)
    {
        // Names are matched ordinally, so 'Idle' and 'idle' are two different clips. Add returns
        // false for a repeat, which reports the second entry and not the first.
        var clips = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < a.clips.Count; i++)
        {
            var clip = a.clips[i];
            var at = JsonPaths.Element(JsonPaths.Member(path, "clips"), i);
            if (!clips.Add(clip.name))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"There are two clips named {Quote(clip.name)} in this controller.");
            }

            // No part names are passed here, so the clip's events, keys and times are checked but
            // not which parts its tracks move.
            Clip(file, at, clip, null, check);
        }

        // Repeated parameter names fold into one here without a report; clips and states do report
        // theirs.
        var parameters = a.parameters.Select(static p => p.name).ToHashSet(StringComparer.Ordinal);
        var states = new HashSet<string>(StringComparer.Ordinal);
        var statesPath = JsonPaths.Member(path, "states");
        for (var i = 0; i < a.states.Count; i++)
        {
            var s = a.states[i];
            var at = JsonPaths.Element(statesPath, i);
            if (!states.Add(s.name))
            {
                check.Report(file, JsonPaths.Member(at, "name"), $"There are two states named {Quote(s.name)} in this controller.");
            }

            if (!clips.Contains(s.clip))
            {
                check.Report(file, JsonPaths.Member(at, "clip"), $"There is no clip named {Quote(s.clip)} in this controller.");
            }

            // The blend clip is optional, so null passes; 'clip' just above has no such way out.
            if (s.blendClip is not null && !clips.Contains(s.blendClip))
            {
                check.Report(file, JsonPaths.Member(at, "blendClip"), $"There is no clip named {Quote(s.blendClip)} in this controller.");
            }

            // True when exactly one of the two is set: a 'blendParameter' without a 'blendClip'
            // gives true != false and is reported, while both null or both set pass. The
            // parameter's name is looked up only once the pair is whole, so a half-made blend gets
            // one report here.
            if ((s.blendClip is null) != (s.blendParameter is null))
            {
                check.Report(file, at, "A blend needs both a 'blendParameter' and a 'blendClip'.");
            }
            else if (s.blendParameter is not null && !parameters.Contains(s.blendParameter))
            {
                check.Report(file, JsonPaths.Member(at, "blendParameter"), $"The controller has no parameter named {Quote(s.blendParameter)}; add it to 'parameters'.");
            }
        }

        // This needs a second pass, because a state may go on to one listed after it: with Attack1
        // leading to Idle further down, the set would not hold Idle yet during the first loop. A
        // null 'next' leads nowhere and passes.
        for (var i = 0; i < a.states.Count; i++)
        {
            var next = a.states[i].next;
            if (next is not null && !states.Contains(next))
            {
                check.Report(file, JsonPaths.Member(JsonPaths.Element(statesPath, i), "next"), $"There is no state named {Quote(next)} to go on to.");
            }
        }

        // A controller without states gets both this report and the one about Idle, since the two
        // tests are independent.
        if (!states.Contains(a.defaultState))
        {
            check.Report(file, JsonPaths.Member(path, "defaultState"), $"There is no state named {Quote(a.defaultState)} to start in.");
        }

        if (!states.Contains(nameof(eAnimName.Idle)))
        {
            check.Report(file, statesPath, "The controller needs an 'Idle' state: units return to it when they stop.");
        }
    }

    /// <summary>A clip's events, keys and, given the parts of the model it moves, its tracks' targets.</summary>
    public static void Clip(ContentFile file, string at, ClipDto clip, IReadOnlySet<string>? parts, ContentCheck check)
    {
        if (string.IsNullOrWhiteSpace(clip.name))
        {
            check.Report(file, JsonPaths.Member(at, "name"), "Every clip needs a name.");
        }

        // The clip's own length is the upper limit for its event times, as it is for the key times
        // below.
        Events(file, JsonPaths.Member(at, "events"), clip.events, clip.length, check);
        for (var j = 0; j < clip.tracks.Count; j++)
        {
            var track = clip.tracks[j];
            var tp = JsonPaths.Element(JsonPaths.Member(at, "tracks"), j);
            // Null means that the model is not known, which differs from an empty set: with an
            // empty set, every track that names a target would be reported.
            if (parts is not null)
            {
                Target(file, tp, track, parts, check);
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

    /// <summary>
    /// An empty target passes as naming no part; other names must match a part exactly.
    /// </summary>
    public static void Target(ContentFile file, string trackPath, PoseTrackDto track, IReadOnlySet<string> parts, ContentCheck check)
    {
        if (track.target.Length > 0 && !parts.Contains(track.target))
        {
            check.Report(file, JsonPaths.Member(trackPath, "target"), $"The model has no part named {Quote(track.target)} for this track to move.");
        }
    }

    /// <summary>Events call operations the bridge has, inside the clip.</summary>
    public static void Events(ContentFile file, string path, List<ClipEventDto> events, float length, ContentCheck check)
    {
        for (var j = 0; j < events.Count; j++)
        {
            var e = events[j];
            var ep = JsonPaths.Element(path, j);
            if (!HandledEvents.Contains(e.function))
            {
                check.Report(file, JsonPaths.Member(ep, "function"), $"No part of a unit handles the event {Quote(e.function)}; the events a unit answers are {JsonShapeChecker.JoinAnd([.. HandledEvents.Select(static n => "'" + n + "'")])}.");
            }

            InClip(file, JsonPaths.Member(ep, "time"), e.time, length, check);
        }
    }

    private static void InClip(ContentFile file, string path, float time, float length, ContentCheck check)
    {
        // Both ends belong to the clip: with a length of 1.5, the times 0 and 1.5 pass, while -0.1
        // and 1.6 are reported.
        if (time < 0f || time > length)
        {
            check.Report(file, path, $"The time {Number(time)} lies outside the clip, which runs from 0 to {Number(length)} s.");
        }
    }
}
