using System.Numerics;
using Delve.Engine;
using Delve.Engine.Rendering;
using Delve.Game.Core;
using Delve.Game.Units;

namespace Delve.Game.Run;

/// <summary>The run controller: the access point to the player, the active stage and the run's one-shot effects.</summary>
[RunOrder(-1000)]
public class SceneManager : Behaviour
{
    public Template<Unit>? playerPrefab;
    public Template<PickAble>? coinPrefab;
    public Template<PickAble>? heartPrefab;
    public Template<PickAble>? xpPrefab;
    public CameraFollow? camCtrl;
    public SceneGenerator? generator;
    public Unit? player;

    public static SceneManager? me => Me<SceneManager>.Value;

    public static Unit? Player => me?.player;

    public static Stage? ActiveStage => me?.generator?.ActiveStage;

    public static Vector3 PathPoint => ActiveStage?.PathPoint ?? Vector3.Zero;

    public static SceneGenerator? Generator => me?.generator;

    public static void ShakeCamera() => me?.camCtrl?.Shake();

    public static void CameraBgColor(Color color)
    {
        var cam = me?.camCtrl?.cam;
        if (cam is not null)
        {
            cam.BackgroundColor = color;
        }
    }

    /// <summary>Plays a one-shot particle effect that removes itself after its duration.</summary>
    public static void Instantiate(Template? particle, Vector3 pos)
    {
        if (particle is null)
        {
            return;
        }

        var world = World.Current;
        var copy = world.Instantiate(particle, pos, Quaternion.Identity);
        var effect = copy.GetComponent<ParticleEffect>();
        world.Destroy(copy, effect?.Duration ?? 0f);
    }

    /// <summary>Turns a reward into pickups: coins always, experience half the time, a heart one time in ten.</summary>
    public static void Drops(Rewards rewards, Vector3 pos, bool alone)
    {
        var manager = me;
        if (manager is null)
        {
            return;
        }

        var random = World.Current.Random;
        Spawn(manager.coinPrefab, random.Range(rewards.coinMin, rewards.coinMax + 1), pos, alone);
        if (random.Value < 0.5f)
        {
            Spawn(manager.xpPrefab, random.Range(rewards.xpMin, rewards.xpMax + 1), pos, alone);
        }

        if (random.Value < 0.1f)
        {
            Spawn(manager.heartPrefab, 1, pos, alone);
        }
    }

    protected override void Awake() => Me<SceneManager>.Value = this;

    private static void Spawn(Template<PickAble>? template, int count, Vector3 pos, bool alone)
    {
        if (template is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            template.Instantiate(World.Current, pos, Quaternion.Identity).Setup(alone);
        }
    }
}
