/*
 * Checks the life of a pickup from its drop to the moment it pays out, and what SceneManager.Drops
 * leaves behind. A pickup set up as alone flies to the player once its clip has ended, while any
 * other lies at its landing point until the stage changes. The tests make pickups from the
 * content's templates through Drop, step the world and watch IsAlive, which turns false when the
 * pickup is gone.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Game.Run;

namespace Delve.Game.Tests.Run;

/// <summary>
/// The tests use rooms with two stages, so that there is a next stage to move to.
/// </summary>
public class PickupTests
{
    /// <summary>A worth that would carry the run's coins past the largest amount stops there.</summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void APropsPickupFliesAsSoonAsItsClipEndsAndGivesItsWorthOnce(int before, int after)
    {
        // The coin is worth 5. Added to int.MaxValue - 2 it would overflow to a negative amount,
        // so the sum must stop at int.MaxValue, and the event must carry that capped value.
        using var run = new RunWorld(RunWorld.Rooms(2));
        var account = run.Content.Assets.Account;
        account.gameCoin = before;
        var events = new List<int>();
        account.OnGameCoinChanged += events.Add;
        var coin = Drop(run, run.Content.Templates.Coin!, new Vector3(2f, 0f, 6f), alone: true);

        run.RunUntil(() => !coin.IsAlive, maxFrames: 120);

        // Still on stage 0, so the coin did not need a stage change to fly.
        Assert.Equal(0, run.Generator.StageIndex);
        Assert.Equal(after, account.gameCoin);
        Assert.Equal([after], events);
    }

    [Fact]
    public void AUnitsPickupWaitsAtItsLandingPointUntilTheStageChanges()
    {
        using var run = new RunWorld(RunWorld.Rooms(2));
        var orb = Drop(run, run.Content.Templates.Xp!, new Vector3(2f, 0f, 6f), alone: false);
        // Long enough for the clip to end and for a flight to have happened, if there were one.
        run.Step(300);
        Assert.True(orb.IsAlive);
        Assert.True(Vector3.Distance(orb.Transform.Position, orb.dropPos) < 0.01f);
        var distance = Vector3.Distance(orb.dropPos, new Vector3(2f, 0f, 6f));
        Assert.InRange(distance, 1f, 2f);

        SceneManager.NextStage();
        run.RunUntil(() => !orb.IsAlive, maxFrames: 120);
        Assert.Equal(40f, SceneManager.GameData!.exp.Value);
    }

    [Fact]
    public void AFlyingPickupCoversPointEightOfAUnitEveryPhysicsStepUntilItIsHalfAUnitFromItsTarget()
    {
        using var run = new RunWorld(RunWorld.Rooms(2));
        var heart = Drop(run, run.Content.Templates.Heart!, new Vector3(0f, 0f, 12f), alone: true);
        run.RunUntil(() => !heart.anim!.IsPlaying, maxFrames: 60);
        // One more step after the clip takes the pickup into its flight, so the distances measured
        // below are all flying steps.
        run.Step(1, 0.02f);

        var steps = new List<float>();
        var last = heart.Transform.Position;
        while (heart.IsAlive)
        {
            run.Step(1, 0.02f);
            // The step that ends the flight removes the pickup, so its distance is not recorded
            // and last keeps the final position seen.
            if (heart.IsAlive)
            {
                steps.Add(Vector3.Distance(last, heart.Transform.Position));
                last = heart.Transform.Position;
            }
        }

        Assert.True(steps.Count > 10);
        Assert.All(steps, static d => Assert.Equal(0.8f, d, 3));
        // The pickup aims one unit above the player's position, not at the feet.
        var target = run.Player.Transform.Position + Vector3.UnitY;
        Assert.True(Vector3.Distance(last, target) >= 0.5f);
    }

    [Fact]
    public void ADropLeavesItsCoinsAlwaysItsOrbsHalfTheTimeAndAHeartOneTimeInTen()
    {
        using var run = new RunWorld(RunWorld.Rooms(2));
        var kills = 400;
        var orbCounts = new HashSet<int>();
        int orbs = 0, hearts = 0;
        for (var i = 0; i < kills; i++)
        {
            // Earlier drops stay in the scene because the stage never changes, so each drop is
            // measured as the difference between two counts.
            var before = Count(run);
            SceneManager.Drops(new Rewards(3, 3, 0, 0), new Vector3(0f, 0f, 6f), alone: false);
            var after = Count(run);
            Assert.Equal(0, after.Coins - before.Coins);
            orbCounts.Add(after.Orbs - before.Orbs);
            orbs += after.Orbs > before.Orbs ? 1 : 0;
            hearts += after.Hearts - before.Hearts;
        }

        // Orbs come all together or not at all. In 400 drops about 200 should leave orbs and about
        // 40 a heart; the ranges allow for chance.
        Assert.Equal([0, 3], orbCounts.Order());
        Assert.InRange(orbs, 160, 240);
        Assert.InRange(hearts, 20, 60);
    }

    /// <summary>
    /// Setup has to follow Instantiate, as it tells the new pickup whether to wait for the stage
    /// change.
    /// </summary>
    private static PickAble Drop(RunWorld run, Template<PickAble> template, Vector3 at, bool alone)
    {
        var pickup = template.Instantiate(run.World, at, Quaternion.Identity);
        pickup.Setup(alone);
        return pickup;
    }

    private static (int Coins, int Orbs, int Hearts) Count(RunWorld run)
    {
        // Looks at root objects only, so a pickup placed under a parent would not be counted.
        var all = run.World.ActiveScene.RootObjects.Select(static o => o.GetComponent<PickAble>()).OfType<PickAble>().ToList();
        return (all.Count(static p => p is Coin), all.Count(static p => p is Xp), all.Count(static p => p is Heart));
    }
}
