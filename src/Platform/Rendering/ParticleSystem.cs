using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// A small particle system for smoke and debris: camera-facing quads emitted at a rate and in bursts
/// from a small sphere around the object, moving with a speed in a cone around
/// <see cref="direction"/>, pulled by <see cref="gravity"/>, growing from <see cref="startSize"/> to
/// <see cref="endSize"/> and fading from <see cref="startColor"/> to <see cref="endColor"/>.
/// Particles live in world space in a fixed pool of <see cref="maxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component, IRenderListItem
{
    public bool playOnAwake = true;
    public bool loop = true;

    /// <summary>Seconds of one emission cycle; a burst fires at the start of each.</summary>
    public float duration = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;

    /// <summary>Particles fired at once at the start of each cycle.</summary>
    public int burstCount;

    public float startLifetime = 2f;

    /// <summary>Each particle's lifetime and speed vary by up to this fraction.</summary>
    public float randomness = 0.3f;

    public float startSpeed = 1.5f;

    /// <summary>Emission direction in the object's space.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Half angle of the emission cone, degrees (180: every direction).</summary>
    public float spreadAngle = 20f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float emitRadius = 0.05f;

    public Vector3 gravity = Vector3.Zero;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public float startSize = 0.3f;
    public float endSize = 1.2f;
    public Color startColor = new(0.55f, 0.55f, 0.55f, 0.5f);
    public Color endColor = new(0.6f, 0.6f, 0.6f, 0f);

    /// <summary>Glow-like particles are added to the picture instead of blended over it.</summary>
    public bool additive;

    /// <summary>Optional picture (a soft disc when empty).</summary>
    public Texture? texture;

    public int maxParticles = 200;

    private static int seeds;
    private readonly Rng rng = new(unchecked(0x5EED1 + Interlocked.Increment(ref seeds) * 7919));
    private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private float cycleTime;
    private float emitDebt;
    private bool playing;
    private bool emittingNow;
    private bool burstDone;
    private RenderRegistry? registry;

    int IRenderListItem.ListIndex { get; set; } = -1;

    public bool IsPlaying => playing;

    /// <summary>Playing and still emitting (a stopped system lets its particles die out).</summary>
    public bool IsEmitting => playing && emittingNow;

    public int ParticleCount => alive;

    public ref readonly Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index));
        return ref pool[index];
    }

    public float SizeAt(float life) => startSize + (endSize - startSize) * life;

    public Color ColorAt(float life) => Color.Lerp(startColor, endColor, life);

    public Bounds WorldBounds
    {
        get
        {
            if (alive == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(pool[0].Position, Vector3.Zero);
            for (int i = 1; i < alive; i++) b.Encapsulate(pool[i].Position);
            b.Extents += new Vector3(MathF.Max(startSize, endSize));
            return b;
        }
    }

    public void Play()
    {
        playing = true;
        emittingNow = true;
        cycleTime = 0f;
        emitDebt = 0f;
        burstDone = false;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        emittingNow = false;
        if (alive == 0) playing = false;
    }

    public void Clear() => alive = 0;

    /// <summary>Sizes the pool for <see cref="maxParticles"/> now rather than at the first particle.</summary>
    public void Reserve() => EnsurePool();

    /// <summary>Fires <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && alive < pool.Length; i++) Spawn(origin, rotation);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame does this while enabled).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsurePool();
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[alive - 1];
                alive--;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            if (drag > 0f) p.Velocity *= MathF.Max(0f, 1f - drag * dt);
            p.Position += p.Velocity * dt;
        }
        if (!playing) return;
        if (emittingNow)
        {
            if (!burstDone)
            {
                burstDone = true;
                if (burstCount > 0) Emit(burstCount);
            }
            emitDebt += rateOverTime * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
            cycleTime += dt;
            if (cycleTime >= duration)
            {
                if (loop)
                {
                    cycleTime -= MathF.Max(duration, 1e-3f);
                    burstDone = false;
                }
                else
                {
                    emittingNow = false;
                }
            }
        }
        if (!emittingNow && alive == 0) playing = false;
    }

    private void EnsurePool()
    {
        int capacity = Math.Max(1, maxParticles);
        if (pool.Length == capacity) return;
        var next = new Particle[capacity];
        alive = Math.Min(alive, capacity);
        Array.Copy(pool, next, alive);
        pool = next;
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        var dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        dir = Vector3.Transform(dir, rotation);
        var v = RandomInCone(dir, spreadAngle) * startSpeed * Vary();
        var offset = RandomUnit() * emitRadius * rng.Value;
        pool[alive++] = new Particle
        {
            Position = origin + offset,
            Velocity = v,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, startLifetime * Vary()),
            Rotation = rng.Range(0f, 360f),
        };
    }

    private float Vary() => 1f + (rng.Value * 2f - 1f) * Math.Clamp(randomness, 0f, 1f);

    private Vector3 RandomUnit()
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Mathx.Deg2Rad);
        float cz = 1f - rng.Value * (1f - cosMax);
        float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
        float a = rng.Range(0f, MathF.Tau);
        var t1 = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var t2 = Vector3.Cross(axis, t1);
        return axis * cz + (t1 * MathF.Cos(a) + t2 * MathF.Sin(a)) * sz;
    }

    protected override void OnFirstFrame()
    {
        if (playOnAwake && !playing) Play();
    }

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    protected override void OnEnabled()
    {
        registry = RenderRegistry.Of(Scene);
        registry.Particles.Add(this);
    }

    protected override void OnDisabled() => registry?.Particles.Remove(this);
}
