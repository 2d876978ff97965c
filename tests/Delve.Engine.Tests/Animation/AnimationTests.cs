/*
 * Tests the Animator by stepping a small world at 60 frames a second and checking states, poses
 * and the calls that clip events make. Controller builds the two states under test, and MakeFigure
 * builds an object tree whose part names match the tracks' targets, with a Listener beside the
 * Animator to log each event with its world time. The tests set triggers or parameters, run a
 * counted number of frames, then compare the log or the transforms with times worked out from the
 * clips. Frame counts therefore depend on the clip lengths and event times in Controller: change
 * one and the others must follow.
 */
using System.Numerics;
using Delve.Engine.Animation;
using Delve.Testing;

namespace Delve.Engine.Tests.Animation;

public class AnimationTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Idle (1 s loop) blends into Run (0.8 s loop, steps at 0.2 and 0.6, body bob) by MovementSpeed;
    /// Attack1 (1 s, once) swings the weapon down to -90 degrees at 0.4 s and hits there.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        Name = "figure",
        DefaultState = "Idle",
        Parameters = [new AnimatorParameter { Name = "MovementSpeed" }, new AnimatorParameter { Name = "Rage", DefaultValue = 0.25f }],
        States =
        [
            new AnimatorState
            {
                // The run clip's events are listed with 0.6 s before 0.2 s, so the step counts
                // hold only if firing does not depend on list order. Attack1 is not among the
                // parameters: a trigger finds its state by the state's name.
                Name = "Idle",
                Clip = new AnimationClip { Name = "idle", Length = 1f, Loop = true },
                BlendParameter = "MovementSpeed",
                BlendClip = new AnimationClip
                {
                    Name = "run",
                    Length = 0.8f,
                    Loop = true,
                    Events = [new AnimationEvent { Time = 0.6f, Function = "OnStep" }, new AnimationEvent { Time = 0.2f, Function = "OnStep" }],
                    Tracks =
                    [
                        new PoseTrack
                        {
                            // Key positions are offsets from the rest pose: Body rests at height
                            // 1, so this bob peaks at 1.1.
                            Target = "Body",
                            Keys = [new PoseKey { Time = 0f }, new PoseKey { Time = 0.2f, Position = new Vector3(0f, 0.1f, 0f) }, new PoseKey { Time = 0.4f }],
                        },
                    ],
                },
            },
            new AnimatorState
            {
                Name = "Attack1",
                Clip = new AnimationClip
                {
                    Name = "swing",
                    Length = 1f,
                    Events = [new AnimationEvent { Time = 0.4f, Function = "OnAnimAttack" }],
                    Tracks =
                    [
                        new PoseTrack
                        {
                            // Weapon sits below Body, not directly below the root, so the target
                            // has to be found deeper in the tree.
                            Target = "Weapon",
                            Keys =
                            [
                                new PoseKey { Time = 0f },
                                new PoseKey { Time = 0.4f, Rotation = new Vector3(-90f, 0f, 0f) },
                                new PoseKey { Time = 1f },
                            ],
                        },
                    ],
                },
            },
        ],
    };

    private sealed class Figure
    {
        public required GameObject Root { get; init; }

        public required Animator Animator { get; init; }

        public required Listener Listener { get; init; }

        public required Transform Body { get; init; }

        public required Transform Weapon { get; init; }
    }

    /// <summary>A root with Body (Weapon below it) and Head, like the shape renderer's figures.</summary>
    private static Figure MakeFigure(World world, AnimatorController? controller = null)
    {
        var root = world.CreateObject("Unit");
        var body = world.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        world.CreateObject("Head", root.Transform).Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var weapon = world.CreateObject("Weapon", body.Transform);
        weapon.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var listener = root.AddComponent<Listener>();
        var animator = root.AddComponent(new Animator { Controller = controller ?? Controller() });
        return new Figure { Root = root, Animator = animator, Listener = listener, Body = body.Transform, Weapon = weapon.Transform };
    }

    /// <summary>
    /// Receives clip events through methods whose names equal the events' Function. Times are the
    /// world's scaled time, so they can be compared with clip times when TimeScale is not 1.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<(string Name, float Time)> Calls { get; } = [];

        public Action? OnAttack { get; set; }

        public int Count(string name) => Calls.Count(c => c.Name == name);

        public void OnStep() => Calls.Add(("OnStep", World.Time.Time));

        // Private handlers are found too, as authored clips name them.
        private void OnAnimAttack()
        {
            // The call is logged before OnAttack runs, so it is counted even when the callback
            // restarts the state or destroys this object.
            Calls.Add(("OnAnimAttack", World.Time.Time));
            OnAttack?.Invoke();
        }
    }

    /// <summary>
    /// A second kind of handler for the same event, to show which objects and components an event
    /// reaches.
    /// </summary>
    private sealed class OtherListener : Behaviour
    {
        public int Hits { get; private set; }

        public void OnAnimAttack() => Hits++;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void ATriggerPlaysItsStateAndTheHitLandsOnceAtItsAuthoredTime(float timeScale)
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        t.World.Time.TimeScale = timeScale;
        t.Step(Dt);
        Assert.Equal("Idle", f.Animator.CurrentStateName);

        var start = t.World.Time.Time;
        f.Animator.SetTrigger("Attack1");
        // The state changes inside SetTrigger itself, before another frame is run.
        Assert.True(f.Animator.IsInState("Attack1"));
        // Dt is unscaled, so at half speed the same 0.9 s of clip takes twice the frames: about
        // 108 instead of 54. The swing has hit by then but not ended.
        t.Run((int)(0.9f / timeScale / Dt), Dt);
        var hit = Assert.Single(f.Listener.Calls);
        Assert.Equal("OnAnimAttack", hit.Name);
        // Scaled time: 0.4 s into the clip, within one frame.
        Assert.InRange(hit.Time - start, 0.4f - 1e-4f, 0.4f + (Dt * timeScale) + 1e-4f);
        Assert.True(f.Animator.IsInState("Attack1"));

        // That makes about 1.1 s, past the clip's 1 s length, so the state that plays once has
        // returned to the default without a second hit.
        t.Run((int)(0.2f / timeScale / Dt), Dt);
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        Assert.Single(f.Listener.Calls);
    }

    [Fact]
    public void AtTimeScaleZeroNothingAdvancesOrFires()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        f.Animator.SetTrigger("Attack1");
        // 12 frames are 0.2 s, halfway to the hit. The 30 frames after the pause bring the clip to
        // 0.7 s, past the hit but short of its end.
        t.Run(12, Dt);
        var time = f.Animator.StateTime;
        t.World.Time.TimeScale = 0f;
        t.Run(300, Dt);
        Assert.Empty(f.Listener.Calls);
        Assert.Equal(time, f.Animator.StateTime);

        t.World.Time.TimeScale = 1f;
        t.Run(30, Dt);
        Assert.Equal("OnAnimAttack", Assert.Single(f.Listener.Calls).Name);
    }

    [Fact]
    public void ATriggerWithNoStateIsIgnored()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        f.Animator.SetTrigger("Attack1");
        t.Run(6, Dt);
        f.Animator.SetTrigger("None");
        f.Animator.SetTrigger(Animator.StringToHash("Channell"));
        // StateTime still near 0.1 s after 6 frames shows that the unknown names neither left the
        // swing nor restarted it.
        Assert.True(f.Animator.IsInState("Attack1"));
        Assert.InRange(f.Animator.StateTime, 0.09f, 0.11f);
    }

    /// <summary>
    /// At speed 1 a cycle lasts 0.8 s: 4.1 s hold five cycles, so 10 steps, and the next would come
    /// at 4.2 s. At 0.5 the cycle is 0.9 s, halfway between the clips, with steps at 0.225 and
    /// 0.675 s: four cycles give 8 and the fifth has reached its first, so 9. Speed 3 counts as 1,
    /// and at 0.05 the run clip's share is too small for its events to fire.
    /// </summary>
    [Theory]
    // 4.1 s of walking: the run clip's two steps per cycle, at the blended cycle length.
    [InlineData(0f, 0)]
    [InlineData(0.05f, 0)]
    [InlineData(0.5f, 9)]
    [InlineData(1f, 10)]
    [InlineData(3f, 10)]
    public void FootstepsOfALoopingClipFollowTheSpeedBlend(float movementSpeed, int steps)
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        f.Animator.SetFloat("MovementSpeed", movementSpeed);
        t.Run(246, Dt);
        Assert.Equal(steps, f.Listener.Count("OnStep"));
    }

    [Fact]
    public void FloatParametersByNameOrKeyStartAtTheirDefaults()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        var id = Animator.StringToHash("MovementSpeed");
        Assert.Equal(0f, f.Animator.GetFloat(id));
        Assert.Equal(0.25f, f.Animator.GetFloat("Rage"));
        f.Animator.SetFloat(id, 0.7f);
        Assert.Equal(0.7f, f.Animator.GetFloat("MovementSpeed"));
        // Setting an undeclared parameter does not create it: reading it back gives 0, not 3.
        f.Animator.SetFloat("Missing", 3f);
        Assert.Equal(0f, f.Animator.GetFloat("Missing"));
        Assert.Equal(Animator.StringToHash("MovementSpeed"), id);
        Assert.NotEqual(Animator.StringToHash("Idle"), id);
    }

    [Fact]
    public void PoseTracksMoveNamedChildrenAndRestWhenDone()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        var weaponRest = f.Weapon.LocalRotation;
        f.Animator.SetTrigger("Attack1");

        // 0.4 s in, past the 0.1 s fade: the weapon (below Body) is swung down by 90 degrees.
        t.Run(24, Dt);
        // The angles are in the order yaw, pitch, roll, so -90 degrees about X is the middle one.
        // The dot product is taken as an absolute value below because q and -q are the same
        // rotation.
        var swung = Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(f.Weapon.LocalRotation, swung)) > 0.999f, $"weapon at {f.Weapon.LocalRotation}");
        // The swing's keys set no position, so the weapon keeps its own offset from Body.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), f.Weapon.LocalPosition);

        // 84 frames in all are 1.4 s: the swing ended at 1 s and the fade back to Idle is over as
        // well.
        t.Run(60, Dt);
        Assert.True(MathF.Abs(Quaternion.Dot(f.Weapon.LocalRotation, weaponRest)) > 0.9999f);

        // Running: the body bobs 0.1 up at 0.2 s into the run cycle.
        f.Animator.SetFloat("MovementSpeed", 1f);
        var highest = 0f;
        // 60 frames are 1 s, longer than the 0.8 s run cycle, so the top of the bob is passed at
        // least once.
        for (var i = 0; i < 60; i++)
        {
            t.Step(Dt);
            highest = MathF.Max(highest, f.Body.LocalPosition.Y);
        }

        // Frames need not land exactly on the peak of 1.1, so slightly less is accepted.
        Assert.InRange(highest, 1.095f, 1.1001f);

        // Disabling puts the parts back at rest at once, with no frame run in between.
        f.Animator.Enabled = false;
        Assert.Equal(new Vector3(0f, 1f, 0f), f.Body.LocalPosition);
    }

    [Fact]
    public void EventsReachEveryHandlerOnTheSameObjectOnly_EvenOnesAddedLater()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        var onChild = f.Body.GameObject.AddComponent<OtherListener>();
        t.Step(Dt);
        // Added after the Animator has already run a frame, so handlers cannot be fixed at its
        // first update.
        var later = f.Root.AddComponent<OtherListener>();
        f.Animator.SetTrigger("Attack1");
        t.Run(60, Dt);
        Assert.Equal(1, f.Listener.Count("OnAnimAttack"));
        Assert.Equal(1, later.Hits);
        Assert.Equal(0, onChild.Hits);

        // A handler removed in the meantime hears nothing more.
        t.World.Destroy(later);
        // A second full swing: the Listener's count rises to 2 while the destroyed handler stays
        // at 1.
        f.Animator.SetTrigger("Attack1");
        t.Run(60, Dt);
        Assert.Equal(2, f.Listener.Count("OnAnimAttack"));
        Assert.Equal(1, later.Hits);
    }

    [Fact]
    public void AHandlerMayChangeTheStateOrDestroyTheObject()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        f.Listener.OnAttack = () => f.Animator.SetTrigger("Attack1");
        f.Animator.SetTrigger("Attack1");
        t.Run(30, Dt);
        // Restarting from inside the handler must not fire the same event again in that frame. The
        // next hit is due 0.4 s later, beyond these 30 frames.
        Assert.Equal(1, f.Listener.Count("OnAnimAttack"));
        Assert.True(f.Animator.IsInState("Attack1"));
        // Restarted at the hit (0.4 s), so about 0.1 s into the new swing rather than 0.5 s into the old one.
        Assert.InRange(f.Animator.StateTime, 0.07f, 0.12f);

        // The first figure lives on in the same world and keeps restarting its swing, so the
        // system goes on updating it while the second is destroyed from within its own event.
        var g = MakeFigure(t.World);
        g.Listener.OnAttack = () => t.World.Destroy(g.Root);
        g.Animator.SetTrigger("Attack1");
        t.Run(120, Dt);
        Assert.False(g.Root.IsAlive);
        // The Listener's log can still be read after its object is destroyed, and shows no call
        // after the first in 2 s.
        Assert.Equal(1, g.Listener.Count("OnAnimAttack"));
    }

    [Fact]
    public void AStateCanBeHurriedToItsEventAndTheNextStateStartsAtItsOwnPace()
    {
        using var t = new TestWorld();
        var f = MakeFigure(t.World);
        t.Step(Dt);
        // -1 means that the current state has no such event: Idle's clips hold only OnStep.
        Assert.Equal(-1f, f.Animator.EventTime("OnAnimAttack"));

        f.Animator.Speed = 2f;
        f.Animator.SetTrigger("Attack1");
        // Speed shortens the answer: 0.4 s of clip at double speed is 0.2 s.
        Assert.Equal(0.2f, f.Animator.EventTime("OnAnimAttack"), 4);
        Assert.Equal(-1f, f.Animator.EventTime("OnStep"));
        f.Animator.Speed = 1f;

        // Twice the pace: the hit at 0.4 s of the clip comes after 0.2 s.
        var start = t.World.Time.Time;
        f.Animator.StateSpeed = 2f;
        // The hit is due after about 12 frames, so 30 are a limit and not a wait.
        t.RunUntil(() => f.Listener.Count("OnAnimAttack") == 1, 30, Dt);
        Assert.InRange(t.World.Time.Time - start, 0.2f - 1e-4f, 0.2f + Dt + 1e-4f);

        // StateSpeed belongs to one playing of a state: a new trigger sets it back to 1, even for
        // the same state.
        f.Animator.SetTrigger("Attack1");
        Assert.Equal(1f, f.Animator.StateSpeed);
    }

    [Theory]
    [InlineData(30f, 45f, 60f, 1f)]
    [InlineData(-120f, 10f, 170f, 1f)]
    [InlineData(0f, 0f, 0f, 0.5f)]
    public void APoseTurnsByItsAnglesAndMovesByTheMotionScale(float x, float y, float z, float scale)
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("Figure");
        var part = t.World.CreateObject("Part", root.Transform);
        // A single key holds its pose for the whole clip, so one frame is enough to read it.
        var track = new PoseTrack { Target = "Part", Keys = [new PoseKey { Time = 0f, Rotation = new Vector3(x, y, z), Position = new Vector3(0f, 1f, 0f) }] };
        var clip = new AnimationClip { Name = "hold", Length = 1f, Loop = true, Tracks = [track] };
        var controller = new AnimatorController { DefaultState = "Hold", States = [new AnimatorState { Name = "Hold", Clip = clip }] };
        root.AddComponent(new Animator { Controller = controller, MotionScale = scale });
        t.Step(Dt);

        var r = new Vector3(x, y, z) * (MathF.PI / 180f);
        // X is pitch, Y is yaw and Z is roll, turned from degrees to radians.
        var expected = Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
        Assert.True(MathF.Abs(Quaternion.Dot(part.Transform.LocalRotation, expected)) > 0.99999f, $"turned to {part.Transform.LocalRotation}, not {expected}");
        // Part rests at the origin, so its height is the key's 1 times the scale: 0.5 in the last
        // case.
        Assert.Equal(scale, part.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void AnEventNobodyHandlesIsReportedOnce()
    {
        using var t = new TestWorld();
        // Announced before the run. Each 70 frames (about 1.17 s) outlast the 1 s swing, so the
        // event is passed three times for this one warning.
        t.Expect(LogLevel.Warning, "Animation event 'OnAnimAttack' of clip 'swing' on 'Dummy' has no receiver");
        var go = t.World.CreateObject("Dummy");
        var animator = go.AddComponent(new Animator { Controller = Controller() });
        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("Attack1");
            t.Run(70, Dt);
        }
    }

    [Fact]
    public void AnimatorsShareTheirControllerAndLeaveTheSystemWhenDisabled()
    {
        using var t = new TestWorld();
        var controller = Controller();
        var a = MakeFigure(t.World, controller);
        var b = MakeFigure(t.World, controller);
        Assert.Equal(2, t.World.Animation.AnimatorCount);
        a.Root.SetActive(false);
        // The count is read after a frame has run with the first root inactive. Switching it on
        // again below counts at once, without a frame.
        t.Step(Dt);
        Assert.Equal(1, t.World.Animation.AnimatorCount);
        b.Animator.SetTrigger("Attack1");
        t.Run(30, Dt);
        Assert.Equal(1, b.Listener.Count("OnAnimAttack"));
        // Both animators use one controller object, yet the second one's swing reaches only its
        // own Listener.
        Assert.Empty(a.Listener.Calls);

        // Back on: it starts over from the default state.
        a.Root.SetActive(true);
        Assert.True(a.Animator.IsInState("Idle"));
        Assert.Equal(2, t.World.Animation.AnimatorCount);
    }
}
