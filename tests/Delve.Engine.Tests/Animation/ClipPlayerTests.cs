/*
 * Checks ClipPlayer by stepping a TestWorld in fixed 1/60 s frames and reading back transforms,
 * curve values and the playing state. The clips come from TextUp and Drop or are built in a test,
 * and Player puts them on a fresh object with a Model child. Play starts a clip but moves no time;
 * the Run and Step calls do, so step counts stand for seconds: 12 steps are 0.2 s and 30 are 0.5
 * s.
 */
using System.Numerics;
using Delve.Engine.Animation;
using Delve.Testing;

namespace Delve.Engine.Tests.Animation;

public class ClipPlayerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The track names no Target, so it poses the player's own object. The last pose key sets no
    /// Scale, and the first test expects it to end at a scale of one.
    /// </summary>
    private static AnimationClip TextUp() => new()
    {
        Name = "TextUp",
        Length = 0.5f,
        Tracks = [new PoseTrack { Keys = [new PoseKey { Time = 0f, Scale = new Vector3(0.5f) }, new PoseKey { Time = 0.25f, Scale = new Vector3(1.5f) }, new PoseKey { Time = 0.5f }] }],
        Curves = [new FloatCurve { Name = "Alpha", Keys = [new CurveKey { Time = 0f, Value = 1f }, new CurveKey { Time = 0.5f, Value = 0f }] }],
    };

    /// <summary>
    /// The length grows with n while the keys stay put: Drop(0) ends with its last key at 0.4 s,
    /// and Drop(1) runs to 0.5 s, 0.1 s past it. The peak of 1 on Y is at 0.2 s, which is 12 steps.
    /// </summary>
    private static AnimationClip Drop(int n) => new()
    {
        Name = "Drop" + n,
        Length = 0.4f + (0.1f * n),
        Tracks = [new PoseTrack { Target = "Model", Keys = [new PoseKey { Time = 0f }, new PoseKey { Time = 0.2f, Position = new Vector3(0f, 1f, 0f) }, new PoseKey { Time = 0.4f }] }],
    };

    /// <summary>
    /// The Model child is made before the player is added, so a track that targets it has something
    /// to find however early the player looks. Without clips the player gets an empty list.
    /// </summary>
    private static ClipPlayer Player(World world, params AnimationClip[] clips)
    {
        var go = world.CreateObject("Pickup");
        world.CreateObject("Model", go.Transform);
        return go.AddComponent(new ClipPlayer { Clips = [.. clips] });
    }

    [Fact]
    public void AClipPlaysForItsLengthThenHoldsItsLastPose()
    {
        using var t = new TestWorld();
        var player = Player(t.World, TextUp(), Drop(0));
        Assert.False(player.IsPlaying);
        Assert.Equal(2, player.ClipCount);
        Assert.Equal(0.5f, player.GetLength("TextUp"));
        // Asking for the length of an unknown clip gives 0 instead of throwing.
        Assert.Equal(0f, player.GetLength("TextCrit"));

        Assert.True(player.Play("TextUp"));
        // 15 steps reach 0.25 s, the middle key of the scale and halfway down the Alpha curve from
        // 1 to 0.
        t.Run(15, Dt);
        Assert.True(player.IsPlayingClip("TextUp"));
        Assert.Equal(0.5f, player.GetCurveValue("Alpha"), 3);
        Assert.Equal(1.5f, player.Transform.LocalScale.X, 3);

        // 29 steps in all are 0.483 s, just short of the 0.5 s length; the next two make 0.517 s.
        // Stopping a step to either side keeps rounding in the summed time from deciding the
        // result.
        t.Run(14, Dt);
        Assert.True(player.IsPlaying);
        t.Run(2, Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(0f, player.GetCurveValue("Alpha"), 3);
        Assert.Equal(Vector3.One, player.Transform.LocalScale);
    }

    [Fact]
    public void CopiesSharingOneClipListPoseOnTheirOwnAndSeeTheListAsItIsWhenTheyStart()
    {
        using var t = new TestWorld();
        List<AnimationClip> shared = [Drop(0)];
        ClipPlayer Copy()
        {
            var go = t.World.CreateObject("Pickup");
            t.World.CreateObject("Model", go.Transform);
            return go.AddComponent(new ClipPlayer { Clips = shared });
        }

        var a = Copy();
        var b = Copy();
        Assert.True(a.Play("Drop0"));
        t.Run(12, Dt);
        Assert.Equal(1f, a.Transform.GetChild(0).LocalPosition.Y, 2);
        Assert.Equal(0f, b.Transform.GetChild(0).LocalPosition.Y);

        // A copy made after the list changed plays the new clip; one made before needs Rebind.
        shared.Add(TextUp());
        var c = Copy();
        Assert.True(c.Play("TextUp"));
        // b was made before TextUp joined the list, so it still refuses the name although its
        // Clips is the very list that now holds it.
        Assert.False(b.Play("TextUp"));
        b.Rebind();
        Assert.True(b.Play("TextUp"));

        // Rebind reads the clips again even when the list itself is the same.
        shared[0].Tracks[0].Keys[1].Position = new Vector3(0f, 3f, 0f);
        a.Rebind();
        Assert.True(a.Play("Drop0"));
        // Play started Drop0 from the beginning again, so 12 steps land on the edited key at 0.2
        // s.
        t.Run(12, Dt);
        Assert.Equal(3f, a.Transform.GetChild(0).LocalPosition.Y, 2);
    }

    [Fact]
    public void PlayingAnUnknownClipOrFromAnEmptyPlayerPlaysNothing()
    {
        using var t = new TestWorld();
        var player = Player(t.World, Drop(0), Drop(1));
        Assert.False(player.Play("Drop7"));
        Assert.False(player.IsPlaying);

        var empty = Player(t.World);
        Assert.Equal(0, empty.GetClipCount());
        Assert.False(empty.Play());
        Assert.False(empty.Play("Drop0"));
        t.Step(Dt);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void TheDefaultClipMovesANamedChildAndTimeScaleZeroFreezesIt()
    {
        using var t = new TestWorld();
        var player = Player(t.World, Drop(0), Drop(1));
        player.DefaultClip = "Drop1";
        var model = player.Transform.Find("Model")!;
        Assert.True(player.Play());
        Assert.Equal("Drop1", player.CurrentClip);
        t.Run(12, Dt);
        Assert.Equal(1f, model.LocalPosition.Y, 3);

        t.World.Time.TimeScale = 0f;
        // At time scale 0 these 120 steps add nothing to the clip's time, yet it still counts as
        // playing.
        t.Run(120, Dt);
        Assert.True(player.IsPlaying);
        Assert.Equal(1f, model.LocalPosition.Y, 3);

        // Drop1 lasts 0.5 s; 0.2 s were played.
        t.World.Time.TimeScale = 1f;
        // 12 + 17 = 29 steps of scaled time are 0.483 s of the 0.5 s; two more pass the end.
        t.Run(17, Dt);
        Assert.True(player.IsPlaying);
        t.Run(2, Dt);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void ALoopingClipPlaysUntilStoppedAndPlayRestartsIt()
    {
        using var t = new TestWorld();
        var shake = new AnimationClip { Name = "Shake", Length = 0.2f, Loop = true, Curves = [new FloatCurve { Name = "x", Keys = [new CurveKey { Time = 0f }, new CurveKey { Time = 0.2f, Value = 2f }] }] };
        var player = Player(t.World, shake);
        player.Play();
        // 65 steps are 1.08 s, more than five rounds of the 0.2 s clip, so Time must have wrapped
        // to stay in range.
        t.Run(65, Dt);
        Assert.True(player.IsPlaying);
        Assert.InRange(player.Time, 0f, 0.2f);
        player.Stop();
        t.Step(Dt);
        Assert.False(player.IsPlaying);
        player.Play("Shake");
        Assert.Equal(0f, player.Time);
        Assert.True(player.IsPlaying);
    }
    private sealed class Slider : Behaviour
    {
        /// <summary>
        /// Adds to the position instead of setting it, so a clip that overwrote the position would
        /// lose these steps and show up in Z.
        /// </summary>
        protected override void Update() => Transform.LocalPosition += new Vector3(0f, 0f, 0.1f);
    }

    [Fact]
    public void AClipOnTheObjectItselfRidesOnWhatElseMovesIt()
    {
        using var t = new TestWorld();
        var pop = new AnimationClip
        {
            Name = "Pop",
            Length = 1f,
            Tracks = [new PoseTrack { Keys = [new PoseKey { Time = 0f, Position = new Vector3(0f, 2f, 0f), Scale = Vector3.Zero }, new PoseKey { Time = 1f, Scale = Vector3.One }] }],
        };
        var player = Player(t.World, pop);
        // A starting scale other than one tells multiplying from replacing: halfway the clip's 0.5
        // times 2 gives 1, and at the end 1 times 2 gives 2.
        player.Transform.LocalScale = new Vector3(2f);
        player.GameObject.AddComponent<Slider>();
        player.Play("Pop");
        t.Run(30, Dt);
        // The slider's 30 steps stand; the clip adds half of its lift and scales from 0 towards 2.
        Assert.Equal(3f, player.Transform.LocalPosition.Z, 3);
        Assert.Equal(1f, player.Transform.LocalPosition.Y, 2);
        Assert.Equal(1f, player.Transform.LocalScale.X, 2);
        // 70 steps pass the clip's 60. The slider has moved 7 by then, while the lift is back to
        // 0, so the clip's offsets have not piled up in the position.
        t.Run(40, Dt);
        Assert.False(player.IsPlaying);
        Assert.Equal(7f, player.Transform.LocalPosition.Z, 3);
        Assert.Equal(0f, player.Transform.LocalPosition.Y, 3);
        Assert.Equal(2f, player.Transform.LocalScale.X, 3);
    }
}
