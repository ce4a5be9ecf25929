using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// A burst effect: <see cref="Play"/> throws <see cref="Count"/> particles from the object's world position with
/// random speeds and directions; they fall under <see cref="Gravity"/>, shrink towards <see cref="EndSizeFactor"/>
/// and fade over their lifetime. Particles live in world space, so moving the object later does not drag them.
/// The pool is sized once (<see cref="Capacity"/>); a play into a full pool replaces the oldest particles.
/// Simulated in the per-frame step (game time, so a time scale of 0 freezes them, unless
/// <see cref="UseUnscaledTime"/>); the window host draws them after the sprites of the same sorting layer.
/// Neither playing nor stepping allocates. Its random numbers are its own, so effects never shift the game's.
/// </summary>
public sealed class ParticleBurst : Component
{
    private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private Random? random;
    private int capacity = 64;

    public Sprite? Sprite { get; set; }

    /// <summary>Particles per play.</summary>
    public int Count { get; set; } = 12;

    /// <summary>Most particles alive at once. Set it at set-up time: changing it drops the live particles.</summary>
    public int Capacity
    {
        get => capacity;
        set
        {
            capacity = Math.Max(1, value);
            pool = Array.Empty<Particle>();
            alive = 0;
        }
    }

    /// <summary>Seconds a particle lives, ± <see cref="LifetimeJitter"/> of it.</summary>
    public float Lifetime { get; set; } = 0.6f;

    /// <summary>Fraction of the lifetime drawn at random either way (0 to 1).</summary>
    public float LifetimeJitter { get; set; } = 0.25f;

    /// <summary>World units per second at launch, drawn between the two.</summary>
    public float SpeedMin { get; set; } = 2f;

    public float SpeedMax { get; set; } = 5f;

    /// <summary>Mean launch direction in degrees (0 = +x, 90 = up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Width of the launch cone in degrees; 360 throws all round.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; } = 6f;

    /// <summary>World size (long side) of a new particle.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Size at the end of the life, as a fraction of <see cref="StartSize"/>.</summary>
    public float EndSizeFactor { get; set; }

    /// <summary>Largest spin in degrees per second, drawn either way.</summary>
    public float MaxSpin { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Fade the alpha to 0 over the life.</summary>
    public bool FadeOut { get; set; } = true;

    public int SortingLayer { get; set; }

    public int Order { get; set; }

    public bool UseUnscaledTime { get; set; }

    public int AliveCount => alive;

    public bool IsPlaying => alive > 0;

    /// <summary>The live particles; valid until the next play or step.</summary>
    public ReadOnlySpan<Particle> Particles => new(pool, 0, alive);

    /// <summary>World size of a particle now.</summary>
    public float SizeOf(in Particle p) => StartSize * (1f + (EndSizeFactor - 1f) * p.Progress);

    /// <summary>Alpha of a particle now.</summary>
    public float AlphaOf(in Particle p) => FadeOut ? Color.A * (1f - p.Progress) : Color.A;

    /// <summary>Emits <see cref="Count"/> particles at the object's world position now.</summary>
    public void Play()
    {
        EnsurePool();
        Vector3 origin = Transform.Position;
        var at = new Vector2(origin.X, origin.Y);
        Random r = random!;
        for (int i = 0; i < Count; i++)
        {
            float angle = (Direction + (float)(r.NextDouble() - 0.5) * Spread) * Core.Rotation.Deg2Rad;
            float speed = SpeedMin + (float)r.NextDouble() * (SpeedMax - SpeedMin);
            float life = Lifetime * (1f + LifetimeJitter * (float)(r.NextDouble() * 2.0 - 1.0));
            var p = new Particle
            {
                Position = at,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = MathF.Max(0.01f, life),
                Rotation = (float)r.NextDouble() * 360f,
                Spin = MaxSpin * (float)(r.NextDouble() * 2.0 - 1.0),
            };
            if (alive < pool.Length)
            {
                pool[alive++] = p;
            }
            else
            {
                pool[OldestIndex()] = p;
            }
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => alive = 0;

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and retires the expired ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        float g = Gravity;
        int i = 0;
        while (i < alive)
        {
            ref Particle p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.Velocity.Y -= g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    protected internal override void OnCreate() => EnsurePool();

    protected internal override void OnEnable() => DrawRegistry.Of(Scene).Add(this);

    internal override void OnPrepare() => DrawRegistry.Of(Scene).MakeRoom(this);

    protected internal override void OnDisable() => DrawRegistry.Of(Scene).Remove(this);

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected internal override void OnCopied(Component original)
    {
        // The field copy shares the original's pool and generator; a copy gets its own.
        pool = Array.Empty<Particle>();
        alive = 0;
        random = null;
    }

    private void EnsurePool()
    {
        if (pool.Length != capacity)
        {
            pool = new Particle[capacity];
            alive = 0;
        }
        random ??= new Random(unchecked(CreationIndex * 7919 + 104729));
    }

    private int OldestIndex()
    {
        int best = 0;
        float bestAge = float.MinValue;
        for (int i = 0; i < alive; i++)
        {
            float age = pool[i].Age / pool[i].Lifetime;
            if (age > bestAge)
            {
                bestAge = age;
                best = i;
            }
        }
        return best;
    }
}
