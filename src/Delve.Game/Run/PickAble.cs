/*
 * Moves a dropped item from where it lands to the player and pays out its reward on contact.
 * SceneManager.Drops creates each copy and calls Setup, which picks a landing spot and subscribes
 * to the generator's stage change. FixedUpdate then eases the item to that spot until stageChanged
 * is set and its clip has ended, and after that homes in on the player. On arrival it calls
 * OnPickup, which the subclasses override to heal, add coins or grant experience, and destroys
 * itself.
 */
using System.Numerics;
using Delve.Engine;
using Delve.Engine.Animation;
using Delve.Engine.Audio;
using Delve.Game.Core;

namespace Delve.Game.Run;

/// <summary>A pickup: thrown a little way, waits for the stage to change, then flies to the player.</summary>
public class PickAble : Behaviour
{
    public int amount;
    public ClipPlayer? anim;
    public SoundClip? dropSound;
    public SoundClip? pickSound;
    public float rotateSpd = 3f;
    public float disMin = 1f;
    public float distMax = 2f;
    public float distSpd = 0.05f;
    public float acceleration = 1.5f;
    public float maxSpeed = 0.8f;
    public float speed = 0.8f;
    public bool stageChanged;
    public Vector3 dropPos;
    private SceneGenerator? generator;

    public void Setup(bool alone)
    {
        // When alone is true there is no stage change to wait for, so homing starts as soon as the
        // drop clip ends.
        stageChanged = alone;
        var random = World.Random;
        Transform.Rotate(Vector3.UnitY, random.Range(0, 360), relativeToWorld: true);
        // Must follow the random turn above, since Forward supplies the throw's direction.
        dropPos = Transform.Position + (Transform.Forward * random.Range(disMin, distMax));
        anim ??= GetComponent<ClipPlayer>();
        if (anim is not null && anim.ClipCount > 0)
        {
            anim.Play(DropClip(random.Range(0, anim.ClipCount)));
        }

        Invoke(nameof(PlaySound), random.Range(0f, 0.25f));
        generator = SceneManager.Generator;
        if (generator is not null)
        {
            generator.OnStageChanged += StageChanged;
        }
    }

    /// <summary>The name of the k-th drop clip: Drop0, Drop1...</summary>
    public static string DropClip(int k) => "Drop" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void StageChanged() => stageChanged = true;

    /// <summary>What taking the pickup gives; each kind has its own.</summary>
    protected virtual void OnPickup()
    {
    }

    protected override void FixedUpdate()
    {
        Transform.Rotate(Vector3.UnitY, rotateSpd, relativeToWorld: true);
        var playing = anim is not null && anim.IsPlaying;
        if (playing || !stageChanged)
        {
            // Covers a fixed share of the remaining distance each step: at 0.05, a gap of 2
            // shrinks to 1.9, then 1.805.
            Transform.Position += (dropPos - Transform.Position) * Math.Clamp(distSpd, 0f, 1f);
            return;
        }

        var player = SceneManager.Player;
        if (player is null)
        {
            return;
        }

        var goal = player.Transform.Position + Vector3.UnitY;
        // Grows by multiplication up to the cap, so 0.2 becomes 0.3, then 0.45; a speed of 0 would
        // never grow.
        speed = Math.Min(speed * acceleration, maxSpeed);
        var offset = goal - Transform.Position;
        var length = offset.Length();
        // At zero length the division would give NaN and corrupt the position.
        var direction = length > 0f ? offset / length : Vector3.Zero;
        Transform.Position += direction * speed;
        // The step isn't shortened near the goal, so the radius must absorb overshoot: from 0.6
        // away, a 0.8 step lands 0.2 past and still counts.
        if (Vector3.Distance(Transform.Position, goal) < 0.5f)
        {
            OnPickup();
            SoundManager.Play(pickSound, eClipType.Drops);
            World.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // Uses the generator stored in Setup, so the handler comes off the same object it was
        // added to.
        if (generator is not null)
        {
            generator.OnStageChanged -= StageChanged;
        }
    }

    private void PlaySound() => SoundManager.Play(dropSound, eClipType.Drops);
}

/// <summary>Heals the player by its amount, with the heal shown.</summary>
public sealed class Heart : PickAble
{
    protected override void OnPickup() => SceneManager.Player?.Health?.Heal(amount, isCrit: false, showUI: true);
}

/// <summary>Coins for the run: they join the account's coins when the player is back home.</summary>
public sealed class Coin : PickAble
{
    public Progress.AccountData? data;

    protected override void OnPickup()
    {
        if (data is not null)
        {
            data.GameCoin = Saturating.Add(data.gameCoin, amount);
        }
    }
}

/// <summary>Run experience.</summary>
public sealed class Xp : PickAble
{
    protected override void OnPickup() => SceneManager.GameData?.GainXP(amount);
}
