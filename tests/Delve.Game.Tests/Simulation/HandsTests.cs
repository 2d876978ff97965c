using Delve.Engine.Input;
using Delve.Engine.Storage;
using Delve.Game.Core;
using Delve.Game.Progress;
using Delve.Game.Simulation;
using static Delve.Testing.ContentBuilder;

namespace Delve.Game.Tests.Simulation;

/// <summary>The whole game played by a player who holds only the keyboard, or only a gamepad.</summary>
public class HandsTests
{
    /// <summary>Something to wear in every slot, and the coins to craft all of it and rank it up.</summary>
    private static void Wardrobe(Testing.ContentBuilder c)
    {
        var id = 900;
        foreach (var slot in Enum.GetValues<eSlotType>().Where(static s => s != eSlotType.All))
        {
            c.Item(id++, slot, eRarity.Poor, 0, Plus(eStatType.Health, 5f));
        }

        c.Account(coin: 20_000);
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void FirstStartTutorialHomeCraftEquipUpgradeOptionsAndADungeonGoByOneDeviceAlone(InputDevice hand)
    {
        using var game = new SimulatedGame(content: Wardrobe);
        var world = game.World;
        var kinds = new HashSet<InputKind>();
        var pointerPressed = false;
        var records = new List<RunRecord>();
        var simulation = new Delve.Game.Simulation.Simulation(world, new SimulationOptions { Runs = 3, Hand = hand });

        simulation.Play(records.Add, () =>
        {
            foreach (var e in world.LastInput.Events)
            {
                kinds.Add(e.Kind);
                pointerPressed |= e.Kind == InputKind.Pointer && e.Flag;
            }

            return false;
        });
        world.Dispose();

        // The tutorial, then the first dungeon twice, each to its end.
        Assert.Equal([(0, RunRecord.Finished), (1, RunRecord.Finished), (1, RunRecord.Finished)], records.Select(r => (r.Dungeon, r.Result)));
        var items = game.Saved()!.heroes[0].craftedItems;
        Assert.True(items.Count(i => i.equipped) >= 2, "items crafted and put on");
        Assert.Contains(items, i => i.rank > 0);
        Assert.Equal(items.Length, simulation.Player.Crafted);
        // The options were opened, their switch flipped and flipped back, and closed.
        Assert.Equal(new GameSettings(), world.Settings);
        Assert.False(pointerPressed);
        var other = hand == InputDevice.Keyboard ? new[] { InputKind.PadDown, InputKind.PadPressed } : [InputKind.KeyDown, InputKind.KeyPressed];
        Assert.DoesNotContain(kinds, other.Contains);
        Assert.Contains(hand == InputDevice.Keyboard ? InputKind.KeyDown : InputKind.PadDown, kinds);
    }

    /// <summary>A lost run leaves by Home (or Try again in the tutorial); a run too long is paused and left by Home.</summary>
    [Theory]
    [InlineData(InputDevice.Keyboard, "lost", true, HomeManager.HomeScene)]
    [InlineData(InputDevice.Keyboard, "lost", false, HomeManager.GameScene)]
    [InlineData(InputDevice.Keyboard, "endless", true, HomeManager.HomeScene)]
    [InlineData(InputDevice.Gamepad, "lost", true, HomeManager.HomeScene)]
    [InlineData(InputDevice.Gamepad, "lost", false, HomeManager.GameScene)]
    [InlineData(InputDevice.Gamepad, "endless", true, HomeManager.HomeScene)]
    public void TheGameOverAndPauseWindowsAreLeftByOneDeviceAlone(InputDevice hand, string dummy, bool tutorialDone, string after)
    {
        using var game = new SimulatedGame(
            dummy: d =>
            {
                if (dummy == "lost")
                {
                    d.attackType = eAttackType.Melee;
                    d.pathType = ePathType.Stage;
                    d.stats!.power = 500f;
                }
                else
                {
                    d.immortal = true;
                }
            },
            save: tutorialDone ? SimulatedGame.TutorialDone : null);

        var (runs, _) = game.Play(1, new SimulationOptions { Hand = hand, RunTimeLimit = 20f });

        Assert.Equal(dummy == "lost" ? RunRecord.Died : RunRecord.TimedOut, runs[0].Result);
        Assert.Equal(after, game.World.ActiveScene.Name);
    }
}
