/*
 * Checks what the content checker says about a rig shared by several units, and how such units
 * play it. Each row of Broken edits a fresh Shared, whose Builder goes through
 * WrittenContent.Problems, and exactly one problem with the exact text must come out.
 * TheFixtureIsSound shows that the unedited fixture has none, so the one found comes from the
 * edit. The last test installs the same fixture in a world and compares the controllers and motion
 * of spawned units.
 */
using System.Numerics;
using Delve.Engine.Animation;
using Delve.Game.Content;
using Delve.Game.Content.Data;
using Delve.Game.Core;
using Delve.Testing;

namespace Delve.Game.Tests.Content;

public class RigContentCheckTests
{
    /// <summary>
    /// Endings of messages about the rig file. A fault in the rig itself concerns both of its
    /// users, while a missing blow or attack state concerns Grunt alone, since Imp does not attack.
    /// </summary>
    private const string BothUnits = " This rig moves the units 'Grunt' and 'Imp'.";
    private const string ForGrunt = " This is for the unit 'Grunt'.";

    /// <summary>
    /// A row holds a name, the edit and the whole message. Clips stand in the order idle, walk,
    /// swing1, swing2, swing3, so clips[1] is walk and clips[3] is swing2. In the row where one
    /// unit lacks a part, the track and Grunt's first part both become 'Torso', which leaves only
    /// Imp without it. What a unit changes about a clip is reported in the unit's file, not the
    /// rig's, and an empty events list there replaces the rig's events.
    /// </summary>
    public static TheoryData<string, Action<Shared>, string> Broken => new()
    {
        { "event nobody handles", s => s.Rig.animator.clips[1].events[0].function = "OnAnimCast", "rigs/rig1.json: No part of a unit handles the event 'OnAnimCast'; the events a unit answers are 'OnAnimAttack', 'OnStep' and 'OnAnimSpell'." + BothUnits },
        { "event outside its clip", s => s.Rig.animator.clips[2].events[0].time = 2f, "rigs/rig1.json: The time 2 lies outside the clip, which runs from 0 to 0.6 s." + BothUnits },
        { "dangling clip", s => s.Rig.animator.states[0].blendClip = "run", "rigs/rig1.json: There is no clip named 'run' in this controller." + BothUnits },
        { "dangling parameter", s => s.Rig.animator.states[0].blendParameter = "Speed", "rigs/rig1.json: The controller has no parameter named 'Speed'; add it to 'parameters'." + BothUnits },
        { "hit event missing", s => s.Rig.animator.clips[3].events.Clear(), "rigs/rig1.json: The clip 'swing2' of the state 'Attack2' must call 'OnAnimAttack' exactly once, at the frame the blow lands, but calls it 0 times." + ForGrunt },
        { "attack state missing", s => s.Rig.animator.states.RemoveAt(3), "rigs/rig1.json: A unit that attacks needs a state named 'Attack3'." + ForGrunt },
        { "track of a part one unit lacks", s => (s.Grunt.model[0].name, s.Rig.animator.clips[1].tracks[0].target) = ("Torso", "Torso"), "rigs/rig1.json: The model has no part named 'Torso' for this track to move. This is for the unit 'Imp'." },
        { "track of a part both units lack", s => s.Rig.animator.clips[1].tracks[0].target = "Tail", "rigs/rig1.json: The model has no part named 'Tail' for this track to move. This is for the units 'Grunt' and 'Imp'." },
        { "unknown rig", s => s.Imp.rig!.id = new RigId(9), "units/unit2.json: There is no rig with the id 9." },
        { "change of a clip the rig lacks", s => s.Imp.rig!.clips.Add(new ClipOverrideDto { name = "jab" }), "units/unit2.json: The rig 'Rig1' has no clip named 'jab' to change; its clips are 'idle', 'walk', 'swing1', 'swing2' and 'swing3'." },
        { "one clip changed twice", s => s.Imp.rig!.clips.AddRange([new ClipOverrideDto { name = "walk" }, new ClipOverrideDto { name = "walk", speed = 2f }]), "units/unit2.json: The clip 'walk' is changed twice; say everything this unit does differently in one entry." },
        { "own events without the hit", s => s.Grunt.rig!.clips.Add(new ClipOverrideDto { name = "swing1", events = [] }), "units/unit1.json: The clip 'swing1' of the state 'Attack1' must call 'OnAnimAttack' exactly once, at the frame the blow lands, but calls it 0 times." },
        { "own event outside the clip", s => s.Grunt.rig!.clips.Add(new ClipOverrideDto { name = "swing1", events = [new ClipEventDto { time = 0.7f, function = "OnAnimAttack" }] }), "units/unit1.json: The time 0.7 lies outside the clip, which runs from 0 to 0.6 s." },
        { "no scale", s => s.Imp.rig!.scale = 0f, "units/unit2.json: 'rig.scale' must be above 0 and at most 100, but is 0." },
        { "a unit without a rig", s => s.Grunt.rig = null, "units/unit1.json: The unit needs a 'rig' to move its model." },
    };

    [Fact]
    public void TheFixtureIsSound() => Assert.Empty(Problems(new Shared()));

    [Theory]
    [MemberData(nameof(Broken))]
    public void AProblemOfARigIsReportedWhereItStandsAndNamesTheUnits(string what, Action<Shared> edit, string expected)
    {
        var shared = new Shared();
        edit(shared);
        var problem = Assert.Single(Problems(shared));
        // The expected text has no line and column, so all that is asked of the place is that
        // there is one.
        Assert.True(problem.Line > 0, what);
        Assert.Equal(expected, WrittenContent.Unplaced(problem));
    }

    [Fact]
    public void UnitsOnOneRigShareItsControllerAndPlayItAsTheySay()
    {
        var shared = new Shared();
        shared.Imp.rig!.scale = 0.5f;
        var fast = UnitContent.Unit(3, "Fast");
        fast.rig!.id = new RigId(1);
        // Changing a clip gives this unit a controller of its own. The events are left unset, so
        // the rig's hit event stays and only its time moves.
        fast.rig.clips.Add(new ClipOverrideDto { name = "swing1", speed = 2f });
        using var t = new TestWorld();
        shared.Builder().Unit(fast).Install(t.World);
        var templates = Delve.Game.Content.GameContent.Current.Templates;
        Animator Spawn(int id, float x) => templates.Unit(new UnitId(id)).Instantiate(t.World, new Vector3(x, 0f, 0f), Quaternion.Identity).GetComponent<Animator>()!;
        var grunt = Spawn(1, 0f);
        var imp = Spawn(2, 3f);
        var quick = Spawn(3, 6f);

        Assert.Same(grunt.Controller, imp.Controller);
        Assert.NotSame(grunt.Controller, quick.Controller);
        foreach (var a in new[] { grunt, imp, quick })
        {
            a.SetFloat("MovementSpeed", 1f);
        }

        t.Run(18);
        // The walk lifts the body 0.1 at 0.3 s; the smaller figure half as far.
        static float Lift(Animator a) => a.Transform.Find("Body")!.LocalPosition.Y - 1f;
        // Both bodies rest at a local height of 1, which Lift takes off; the rig scale shrinks the
        // motion, 0.1 * 0.5 = 0.05.
        Assert.Equal(0.1f, Lift(grunt), 0.01f);
        Assert.Equal(0.05f, Lift(imp), 0.005f);

        grunt.SetTrigger("Attack1");
        quick.SetTrigger("Attack1");
        // The blow of swing1 lands at 0.3 s; at speed 2 it comes after 0.3 / 2 = 0.15 s.
        Assert.Equal(0.3f, grunt.EventTime("OnAnimAttack"), 0.001f);
        Assert.Equal(0.15f, quick.EventTime("OnAnimAttack"), 0.001f);
    }

    private static IReadOnlyList<ContentProblem> Problems(Shared s) => WrittenContent.Problems(s.Builder());

    /// <summary>A fighter and a smaller figure that never attacks, on one rig.</summary>
    public sealed class Shared
    {
        public Shared()
        {
            Imp.attackType = eAttackType.None;
            Imp.rig = new RigUseDto { id = new RigId(1), scale = 0.6f };
        }

        public RigDto Rig { get; } = UnitContent.Rig(1);

        public UnitDto Grunt { get; } = UnitContent.Unit(1, "Grunt");

        public UnitDto Imp { get; } = UnitContent.Unit(2, "Imp");

        /// <summary>
        /// Only Grunt's call passes the rig; Imp refers to it by its id 1. Edits to the parts come
        /// before this call.
        /// </summary>
        public ContentBuilder Builder() => new ContentBuilder().Unit(Grunt, Rig).Unit(Imp);
    }
}
