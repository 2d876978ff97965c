/*
 * Checks when a world calls the hooks of its components and when scenes, destruction and delayed
 * calls take effect. Most tests attach recorders that write "tag.Hook" entries to one shared
 * journal, step the world, and compare the journal with the exact expected order. Hooks that run
 * inside a call, such as Awake in AddComponent, are checked before any step, and those that need a
 * frame after it. Clearing the journal midway leaves only what the next action causes.
 */
using System.Numerics;
using Delve.Engine.Input;
using Delve.Engine.Rendering;
using Delve.Testing;

namespace Delve.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Journal and Tag are set before AddComponent because on an active object Awake and OnEnable
    /// run inside that call and already write to the journal.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> journal, string tag)
    {
        var r = new Recorder { Journal = journal, Tag = tag };
        return go.AddComponent(r);
    }

    [Fact]
    public void AwakeAndEnableComeAtOnce_StartBeforeTheFirstUpdate()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var go = t.World.CreateObject("a");
        Add(go, journal, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        t.Step();
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], journal);
    }

    /// <summary>The same whether the world asks about the types as it meets them or was told them ahead, on another thread.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RunOrderPutsEarlyBehavioursFirstInStartAndUpdate(bool prepared)
    {
        using var t = new TestWorld();
        if (prepared)
        {
            var other = new Thread(() => t.World.PrepareComponentTypes(typeof(Recorder).Assembly));
            other.Start();
            // The join ends the preparation before the first component is added, so the two
            // threads do not work on the world at once.
            other.Join();
        }

        var journal = new List<string>();
        // Created in the reverse of the expected order, so creation order alone could not give the
        // result.
        t.World.CreateObject("late").AddComponent(new LateRecorder { Journal = journal, Tag = "late" });
        t.World.CreateObject("plain").AddComponent(new Recorder { Journal = journal, Tag = "plain" });
        t.World.CreateObject("early").AddComponent(new EarlyRecorder { Journal = journal, Tag = "early" });
        // Awake and OnEnable ran inside AddComponent, in creation order; dropping them leaves only
        // the sorted Start and Update passes.
        journal.Clear();
        t.Step();
        Assert.Equal(["early.Start", "plain.Start", "late.Start", "early.Update", "plain.Update", "late.Update"], journal);
    }

    [Fact]
    public void SceneLoadWakesObjectsInRunOrder()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // The builder makes "plain" first, yet "early" must wake first. That works only if waking
        // is held back until the builder has made its objects, unlike AddComponent outside a load.
        t.World.RegisterScene("S", w =>
        {
            w.CreateObject("plain").AddComponent(new Recorder { Journal = journal, Tag = "plain" });
            w.CreateObject("early").AddComponent(new EarlyRecorder { Journal = journal, Tag = "early" });
        });
        t.World.LoadScene("S");
        // LoadScene only asks for the scene; the builder runs in the next step.
        Assert.Empty(journal);
        t.Step();
        // Awake and OnEnable come as a pair for each object, whereas Start and Update are separate
        // passes over all of them.
        Assert.Equal(["early.Awake", "early.OnEnable", "plain.Awake", "plain.OnEnable", "early.Start", "plain.Start", "early.Update", "plain.Update"], journal);
    }

    /// <summary>
    /// The expected count is frames * dt * scale / 0.02. For example 20 * 0.05 * 1 is one second
    /// and gives 50 steps, and 10 * 0.1 * 0.5 is half a second and gives 25. With 60 frames of 1/60
    /// there are fewer steps than frames, so time left over from a frame has to carry into the
    /// next. Scale 0 gives no steps at all.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.1f, 0.5f, 10, 25)]
    [InlineData(0.1f, 0f, 10, 0)]
    [InlineData(0.02f, 1f, 1, 1)]
    public void PhysicsStepsFollowScaledTime(float dt, float scale, int frames, int expectedSteps)
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // The recorder is told to journal physics steps here; the exact journals of the other
        // tests hold no such entries.
        Add(t.World.CreateObject("a"), journal, "a").RecordFixed = true;
        t.World.Time.TimeScale = scale;
        t.Run(frames, dt);
        Assert.Equal(expectedSteps, journal.Count(s => s == "a.Fixed"));
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndActivationEnablesItAgain()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.World.CreateObject("p");
        var child = t.World.CreateObject("c", parent.Transform);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        t.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own flag while its parent is off, which is why switching the parent
        // on again is enough to enable both.
        Assert.True(child.ActiveSelf);
        t.Step();
        parent.SetActive(true);
        t.Step();
        // The step taken while inactive adds nothing, and enabling again repeats neither Awake nor
        // Start. The parent's hook comes before the child's both ways.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable", "p.Update", "c.Update"], journal);
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectWakesAtItsFirstActivation()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var go = t.World.CreateObject("a");
        go.SetActive(false);
        var r = Add(go, journal, "a");
        t.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        // Disabled after waking but before any frame has started it, so its Start is still owed.
        r.Enabled = false;
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);
        r.Enabled = true;
        t.Step();
        // Start waited for the component to be enabled again and then came in the same frame as
        // the first Update. Awake is not repeated.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update"], journal);
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildren_HooksAtTheEndOfTheFrame()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.World.CreateObject("p");
        var child = t.World.CreateObject("c", parent.Transform);
        Add(parent, journal, "p");
        Add(child, journal, "c");
        t.Step();
        journal.Clear();

        // The whole subtree counts as dead and gets OnDisable inside this call; OnDestroy waits
        // for the step.
        t.World.Destroy(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], journal);
        t.Step();
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], journal);
        Assert.Equal(0, t.World.ActiveScene.LiveObjectCount);

        // From a child's own Update: the rest of the pass skips the dead, the hooks close that same frame.
        var second = t.World.CreateObject("q");
        var inner = t.World.CreateObject("d", second.Transform);
        var later = t.World.CreateObject("e");
        Add(second, journal, "q");
        var killer = Add(inner, journal, "d");
        Add(later, journal, "e");
        t.Step();
        journal.Clear();
        // "d" destroys its own parent "q" in the middle of the Update pass. "q" has already
        // updated, and "e", outside that subtree, must still get its turn.
        killer.OnUpdateDo = r => r.World.Destroy(second);
        t.Step();
        Assert.Equal(["q.Update", "d.Update", "q.OnDisable", "d.OnDisable", "e.Update", "q.OnDestroy", "d.OnDestroy"], journal);
        // Only "e" is left.
        Assert.Equal(1, t.World.ActiveScene.LiveObjectCount);
    }

    [Fact]
    public void DestroyAfterADelayCountsScaledTime()
    {
        using var t = new TestWorld();
        var go = t.World.CreateObject("a");
        // The first run adds 20 * 0.02 = 0.4 s, short of the 0.5 s asked. The paused frames add
        // nothing, and the last run adds 0.12 s, which passes the deadline at 0.52 s.
        t.World.Destroy(go, 0.5f);
        t.Run(20, 0.02f);
        Assert.True(go.IsAlive);
        t.World.Time.TimeScale = 0f;
        t.Run(100, 0.02f);
        Assert.True(go.IsAlive);
        t.World.Time.TimeScale = 1f;
        t.Run(6, 0.02f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void DelayedCallWaitsOutAPauseAndIsDroppedWithItsBehaviour()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var r = Add(t.World.CreateObject("a"), journal, "a");
        var gone = Add(t.World.CreateObject("b"), journal, "b");
        r.Invoke(nameof(Recorder.Ping), 0.3f);
        gone.Invoke(nameof(Recorder.Ping), 0.3f);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));
        // The call of "b" is pending at this point and must go with its object, so no "b.Ping" may
        // ever show up.
        t.World.Destroy(gone.GameObject);

        // This uses 0.2 s of the 0.3 s delay. The 100 paused frames would be 2 s more if unscaled
        // time counted, and the ping would then show too early.
        t.Run(10, 0.02f);
        t.World.Time.TimeScale = 0f;
        t.Run(100, 0.02f);
        Assert.DoesNotContain(journal, s => s.Contains("Ping", StringComparison.Ordinal));

        t.World.Time.TimeScale = 1f;
        t.Run(10, 0.02f);
        // The number after the @ matches the delay on the scaled clock. The clock runs on to 0.4
        // s, so the single entry also shows that the call does not repeat.
        Assert.Equal(["a.Ping@0.30"], journal.Where(s => s.Contains("Ping", StringComparison.Ordinal)));
    }

    [Fact]
    public void DelayedCallsOfOneDeadlineFireInTheOrderAsked()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var a = Add(t.World.CreateObject("a"), journal, "a");
        var b = Add(t.World.CreateObject("b"), journal, "b");
        b.Invoke(nameof(Recorder.Ping), 0.1f);
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        // Asked last but due first, so it fires first: the deadline decides before the order of
        // asking.
        a.Invoke(nameof(Recorder.Ping), 0.05f);
        // Drops the pending call of "b" only; the calls of the same name on "a" stay.
        b.CancelInvoke(nameof(Recorder.Ping));
        t.Run(10, 0.05f);
        Assert.Equal(["a.Ping@0.05", "a.Ping@0.10"], journal.Where(s => s.Contains("Ping", StringComparison.Ordinal)));
    }

    [Fact]
    public void DelayedCallsReachInheritedAndOverriddenOperationsOnTheirOwnObject()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var early = t.World.CreateObject("early").AddComponent(new EarlyRecorder { Journal = journal, Tag = "early" });
        var plain = t.World.CreateObject("plain").AddComponent(new Chime { Journal = journal, Tag = "plain" });
        var loud = t.World.CreateObject("loud").AddComponent(new LoudChime { Journal = journal, Tag = "loud" });
        early.Invoke(nameof(Recorder.Ping), 0.1f);
        // The name passed is just the string "Ring", taken from the base class. The override must
        // run all the same, which the capital letters in the journal show.
        loud.Invoke(nameof(Chime.Ring), 0.1f);
        plain.Invoke(nameof(Chime.Ring), 0.2f);
        t.Run(10, 0.05f);
        // "early" and "loud" share the 0.1 s deadline and fire in the order asked; "plain" follows
        // at 0.2 s. Ignoring case lets the filter catch both "ring" and "RING".
        Assert.Equal(["early.Ping@0.10", "loud.RING", "plain.ring"], journal.Where(s => s.Contains(".Ping@", StringComparison.Ordinal) || s.EndsWith("ring", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void AnUnknownOperationNameIsRefusedAtOnce()
    {
        using var t = new TestWorld();
        var r = Add(t.World.CreateObject("a"), [], "a");
        // The exception comes from Invoke itself, not a second later when the call would be due,
        // and its message carries the bad name.
        var e = Assert.Throws<ArgumentException>(() => r.Invoke("NoSuchThing", 1f));
        Assert.Contains("NoSuchThing", e.Message, StringComparison.Ordinal);
        // One that returns a value could not be called when due either.
        Assert.Throws<ArgumentException>(() => r.Invoke(nameof(ToString), 1f));
    }

    [Fact]
    public void ALoadedSceneReplacesTheOldOneAtTheNextFrame()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // Filled in by the builder of scene A, so it stays null until the first step has built
        // that scene.
        var oldOne = (Recorder?)null;
        t.World.RegisterScene("A", w => oldOne = Add(w.CreateObject("old"), journal, "old"));
        t.World.RegisterScene("B", w => Add(w.CreateObject("new"), journal, "new"));
        t.World.LoadScene("A");
        t.Run(3, 0.1f);
        // The scene was built in the first frame, so it has seen the two frames after it.
        Assert.Equal(0.2f, t.World.Time.TimeSinceSceneLoad, 4);
        journal.Clear();

        t.World.LoadScene("B");
        // Asking for a scene leaves the current one alive until the next frame begins.
        Assert.True(oldOne!.IsAlive);
        t.Step(0.1f);
        Assert.False(oldOne.IsAlive);
        Assert.Equal("B", t.World.ActiveScene.Name);
        // The old scene is disabled and destroyed completely before the first object of the new
        // one wakes, and the new scene starts and updates in that same frame.
        Assert.Equal(["old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable", "new.Start", "new.Update"], journal);
        // The frame that builds a scene counts as its time zero, although that step was 0.1 s
        // long.
        Assert.Equal(0f, t.World.Time.TimeSinceSceneLoad);
        // An unknown scene name is refused by the call itself, not at the next frame.
        Assert.Throws<ArgumentException>(() => t.World.LoadScene("Nowhere"));
    }

    /// <summary>A host builds its first scene while the window opens: the frames after see it as if built in the first one.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneBuiltBeforeTheFirstFrameStartsInItAsOneBuiltThere(bool prepared)
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        t.World.RegisterScene("A", w => Add(w.CreateObject("a"), journal, "a"));
        t.World.LoadScene("A");
        if (prepared)
        {
            var builder = new Thread(() =>
            {
                // The building thread enters the world before working on it and leaves when the
                // lambda ends, which is before Join returns.
                using var entered = t.World.Enter();
                t.World.PrepareScene();
            });
            builder.Start();
            builder.Join();
            // Building ahead wakes the objects, but Start still waits for a frame.
            Assert.Equal(["a.Awake", "a.OnEnable"], journal);
            // With nothing pending, the first step does not build the scene a second time.
            Assert.False(t.World.IsSceneLoadPending);
        }

        t.Run(3, 0.1f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update", "a.Update"], journal);
        // Three frames of 0.1 s give 0.2 s because the first counts as time zero, also when the
        // scene was built ahead of it.
        Assert.Equal(0.2f, t.World.Time.TimeSinceSceneLoad, 4);
    }

    [Fact]
    public void ASceneLoadTakesBackWhatTheLastSceneSetOnTheWorld()
    {
        using var t = new TestWorld();
        // Untouched settings hold the defaults to compare with, so the test need not repeat their
        // values.
        var fresh = new RenderSettings();
        t.World.RegisterScene("Foggy", w =>
        {
            w.RenderSettings.Fog = true;
            w.RenderSettings.FogColor = new Color(1f, 0f, 0f);
            w.RenderSettings.FogEndDistance = 5f;
            w.RenderSettings.AmbientSkyColor = new Color(0f, 1f, 0f);
            w.RenderSettings.LightDirection = Vector3.UnitX;
            w.Keys.Bind("Jump", Key.Space);
            // Stopping time must not block the next scene load, which is asked for while the scale
            // is still 0.
            w.Time.TimeScale = 0f;
        });
        t.World.RegisterScene("Plain", _ => { });
        t.World.LoadScene("Foggy");
        t.Step();
        Assert.True(t.World.RenderSettings.Fog);
        Assert.Single(t.World.Keys.KeysOf("Jump"));

        t.World.LoadScene("Plain");
        t.Step();
        // Read again after the load, so the check holds whether the world resets its settings
        // object or replaces it.
        var s = t.World.RenderSettings;
        // Tuples compare member by member, so one assertion covers the settings the foggy scene
        // changed and those it left alone, such as FogStartDistance.
        Assert.Equal(
            (fresh.Fog, fresh.FogColor, fresh.FogStartDistance, fresh.FogEndDistance, fresh.AmbientSkyColor, fresh.AmbientEquatorColor, fresh.AmbientGroundColor, fresh.LightDirection, fresh.LightColor),
            (s.Fog, s.FogColor, s.FogStartDistance, s.FogEndDistance, s.AmbientSkyColor, s.AmbientEquatorColor, s.AmbientGroundColor, s.LightDirection, s.LightColor));
        Assert.Empty(t.World.Keys.KeysOf("Jump"));
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void ObjectsMadeInStartAlsoStartBeforeTheFirstUpdate()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        // "b" is made inside the Start of "a". It wakes at once, and the Start pass must go on to
        // pick it up before the Update pass begins.
        Add(t.World.CreateObject("a"), journal, "a").OnStartDo = r => Add(r.World.CreateObject("b"), journal, "b");
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void TemplatesBuildTheWholeTreeBeforeAnythingWakes()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var seenChild = false;
        // The builder adds components to a root that is not yet awake, so "built" is journaled
        // ahead of every Awake. Outside a template or scene load the same AddComponent calls would
        // wake them one by one.
        var template = new Template<Recorder>("unit", root =>
        {
            var r = root.AddComponent(new Recorder { Journal = journal, Tag = "root" });
            var child = root.World.CreateObject("weapon", root.Transform);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            Add(child, journal, "weapon");
            journal.Add("built");
        });
        var parent = t.World.CreateObject("parent");
        var unit = template.Instantiate(t.World, new Vector3(5, 0, 0), Quaternion.Identity, parent.Transform);
        seenChild = unit.GameObject.Transform.Find("weapon") is not null;
        Assert.True(seenChild);
        Assert.Equal(["built", "root.Awake", "root.OnEnable", "weapon.Awake", "weapon.OnEnable"], journal);
        // The child's local offset of 1 adds to the 5 given to Instantiate, which makes 6 in world
        // space.
        Assert.Equal(new Vector3(6, 0, 0), unit.Transform.GetChild(0).Position);
        Assert.Same(parent.Transform, unit.Transform.Parent);
    }

    [Fact]
    public void ComponentLookupOnSelfParentsAndChildren()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var mid = t.World.CreateObject("mid", root.Transform);
        var leaf = t.World.CreateObject("leaf", mid.Transform);
        var hidden = t.World.CreateObject("hidden", root.Transform);
        var top = root.AddComponent<Recorder>();
        var low = leaf.AddComponent<Recorder>();
        var off = hidden.AddComponent<Recorder>();
        // Switched off after its component was added, so the component exists but sits on an
        // inactive object.
        hidden.SetActive(false);

        // "mid" has no recorder, so the search climbs to the root; the one from "leaf" below
        // starts at the object itself and stops there.
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
        Assert.Same(low, leaf.GetComponentInParent<Recorder>());
        Assert.Null(mid.GetComponent<Recorder>());
        Assert.Equal([top, low], root.GetComponentsInChildren<Recorder>());
        // The order is depth first: the recorder on "leaf", two levels down, comes before the one
        // on "hidden", a direct child.
        Assert.Equal([top, low, off], root.GetComponentsInChildren<Recorder>(includeInactive: true));

        // Only the component is destroyed. Lookups stop finding it at once, without a step.
        t.World.Destroy(low);
        Assert.Null(leaf.GetComponent<Recorder>());
    }
}

/// <summary>
/// Adds an operation that a subclass can override, so a delayed call by name shows by its spelling
/// which version ran.
/// </summary>
public class Chime : Recorder
{
    public virtual void Ring() => Journal.Add($"{Tag}.ring");
}

public sealed class LoudChime : Chime
{
    public override void Ring() => Journal.Add($"{Tag}.RING");
}
