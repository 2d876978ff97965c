using System.Numerics;

namespace Delve.Engine.Rendering;

/// <summary>
/// A burst or stream of small glowing particles, simulated in world space on scaled time, so a
/// paused game freezes them. One cycle lasts the main duration; a looping effect starts again.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] pool = [];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;
    private uint rng;

    /// <summary>Length of one cycle in seconds (the main duration).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles thrown out at once when each cycle begins.</summary>
    public int Burst { get; set; }

    public float Lifetime { get; set; } = 1f;

    public float Speed { get; set; } = 2f;

    /// <summary>Half-angle in degrees of the cone around the object's up that particles leave in; 180 throws them all around.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; }

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Cap on live particles; the pool is sized once, and taken from the world's spare pools.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Destroys the object once the effect has stopped and its last particle is gone.</summary>
    public bool DestroyWhenDone { get; set; }

    public bool IsEmitting => emitting;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => emitting || count > 0;

    public int ParticleCount => count;

    public Particle GetParticle(int index) => (uint)index < (uint)count
        ? pool[index]
        : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Starts a fresh cycle (with its burst).</summary>
    public void Play()
    {
        EnsurePool();
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        EmitBurst();
    }

    /// <summary>Stops emitting; particles already out live their lives.</summary>
    public void Stop() => emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    protected override void Awake() => rng = (uint)(Sequence * 2654435761L) | 1u;

    // Started rather than woken, so settings made right after AddComponent count.
    protected override void Start()
    {
        EnsurePool();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnEnable()
    {
        World.Rendering.Add(this);
    }

    protected override void OnDisable() => World.Rendering.Remove(this);

    // Hit sparks come and go by the hundred: their pools go back for the next copy.
    protected override void OnDestroy()
    {
        World.Rendering.Spares.Return(pool);
        pool = [];
        count = 0;
    }

    /// <summary>Advances the effect by a step of scaled time; true when it should now be destroyed.</summary>
    internal bool Advance(float dt)
    {
        if (dt <= 0f)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--count];
                i--;
                continue;
            }

            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Life;
            p.Size = StartSize + ((EndSize - StartSize) * t);
            p.Color = Color.Lerp(StartColor, EndColor, t);
        }

        if (emitting)
        {
            cycleTime += dt;
            var emitTime = dt;
            if (cycleTime >= Duration)
            {
                emitTime -= cycleTime - Duration;
                if (!Loop)
                {
                    emitting = false;
                }
            }

            // Never owe more than the pool can hold: a huge rate (or a long frame) then costs one
            // pool's worth of work, not a loop that float precision may never let end.
            emitDebt = Math.Min(emitDebt + (EmissionRate * Math.Max(0f, emitTime)), pool.Length);
            var due = (int)emitDebt;
            emitDebt -= due;
            for (var i = 0; i < due && count < pool.Length; i++)
            {
                Emit();
            }

            if (emitting && cycleTime >= Duration)
            {
                cycleTime -= Duration;
                EmitBurst();
            }
        }

        return DestroyWhenDone && !IsPlaying;
    }

    private void EnsurePool()
    {
        var size = Math.Max(1, MaxParticles);
        if (pool.Length != size)
        {
            var spares = World.Rendering.Spares;
            spares.Return(pool);
            pool = spares.Rent(size);
            count = 0;
        }
    }

    private void EmitBurst()
    {
        for (var i = 0; i < Burst && count < pool.Length; i++)
        {
            Emit();
        }
    }

    private void Emit()
    {
        if (count >= pool.Length)
        {
            return;
        }

        var direction = RandomDirection();
        pool[count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = direction * Speed * (0.6f + (0.4f * NextFloat())),
            Life = Math.Max(0.01f, Lifetime * (0.8f + (0.4f * NextFloat()))),
            Size = StartSize,
            Color = StartColor,
        };
    }

    /// <summary>A direction within the spread cone around the object's up.</summary>
    private Vector3 RandomDirection()
    {
        var maxAngle = Math.Clamp(SpreadAngle, 0f, 180f) * (MathF.PI / 180f);
        var cosMin = MathF.Cos(maxAngle);
        var cos = 1f - ((1f - cosMin) * NextFloat());
        var sin = MathF.Sqrt(Math.Max(0f, 1f - (cos * cos)));
        var around = MathF.Tau * NextFloat();
        var local = new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around));
        return Vector3.Transform(local, Transform.Rotation);
    }

    // Effects keep their own generator so drawing choices never shift the game's random sequence.
    private float NextFloat()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public Color Color;
}

/// <summary>
/// Particle pools of effects that are gone, by size, for the next effect of that size: one-shot
/// effects of the same template then reuse the same few arrays instead of making one each.
/// </summary>
internal sealed class ParticleSpares
{
    // Beyond this many idle pools of one size a returned one is left to the collector.
    private const int KeepPerSize = 64;

    private readonly Dictionary<int, Stack<Particle[]>> bySize = [];

    public int Idle { get; private set; }

    public Particle[] Rent(int size)
    {
        if (bySize.TryGetValue(size, out var stack) && stack.TryPop(out var pool))
        {
            Idle--;
            return pool;
        }

        return new Particle[size];
    }

    public void Return(Particle[] pool)
    {
        if (pool.Length == 0)
        {
            return;
        }

        if (!bySize.TryGetValue(pool.Length, out var stack))
        {
            stack = new Stack<Particle[]>();
            bySize.Add(pool.Length, stack);
        }

        if (stack.Count < KeepPerSize)
        {
            stack.Push(pool);
            Idle++;
        }
    }
}

/// <summary>Advances every live particle effect once a frame.</summary>
internal sealed class ParticleStepper : IWorldSystem
{
    public int Order => SystemOrder.Particles;

    public void Step(World world)
    {
        var effects = world.Rendering.Particles;
        var dt = world.Time.DeltaTime;
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (i >= effects.Count)
            {
                continue;
            }

            var e = effects[i];
            if (e.Advance(dt))
            {
                world.Destroy(e.GameObject);
            }
        }
    }
}
