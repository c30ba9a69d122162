/*
 * Simulates particles in a packed array whose first count entries are the living ones. Update
 * passes the frame time to Simulate, which ages and moves the existing particles, uses up the
 * start delay, and then emits for the time that is left. Emission runs in cycles of Duration
 * seconds, with the playing, emitting and paused flags deciding how far a step gets. OnEnable and
 * OnDisable maintain the per-engine list behind ActiveIn, and GetParticles turns the stored state
 * into draw data without changing it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Platform.Particles;

/// <summary>
/// An emitter of short-lived points, simulated on the engine's scaled clock: a rate per second and
/// bursts per cycle, lifetime, speed, size and colour over life, gravity and an emission shape. The
/// window backend reads <see cref="GetParticles"/> and draws them with the chosen blend mode.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>
    /// Engines are held weakly as keys, so an entry here does not keep its engine alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Engine, List<ParticleSystem>> Live = new();

    /// <summary>
    /// Position and Velocity are in the emitter's space or in world space, as SimulationSpace was
    /// at birth; changing that setting does not convert living particles.
    /// </summary>
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public float Rotation;
    }

    private Particle[] particles = new Particle[16];
    private int count;
    private Random random;
    private int seed;
    private float time;
    /// <summary>
    /// Fraction of a particle still owed by the rate, carried between steps so that low rates emit
    /// at all: 10 per second over 0.016 s adds just 0.16.
    /// </summary>
    private float emitDebt;
    private float delayLeft;
    private int cycle;
    /// <summary>
    /// Index of the next burst to fire in this cycle. It relies on the bursts being in time order,
    /// which PlaySelf arranges.
    /// </summary>
    private int nextBurst;
    private bool playing;
    private bool emitting;
    private bool paused;
    private readonly List<ParticleBurst> bursts = new();

    public ParticleSystem()
    {
        seed = 12345;
        random = new Random(seed);
    }

    // Main settings.
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public float StartLifetimeMin { get; set; } = 5f;
    public float StartLifetimeMax { get; set; } = 5f;
    public float StartSpeedMin { get; set; } = 5f;
    public float StartSpeedMax { get; set; } = 5f;
    public float StartSizeMin { get; set; } = 1f;
    public float StartSizeMax { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Multiple of the physics gravity (0, -9.81, 0) that pulls the particles.</summary>
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
    public int MaxParticles { get; set; } = 1000;

    // Emission.
    public float RateOverTime { get; set; } = 10f;
    public IList<ParticleBurst> Bursts => bursts;

    // Shape.
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float Radius { get; set; } = 1f;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // Over lifetime (null = unchanged).
    public Gradient? ColorOverLifetime { get; set; }
    public AnimationCurve? SizeOverLifetime { get; set; }

    // Drawing.
    public ParticleBlendMode BlendMode { get; set; } = ParticleBlendMode.Alpha;
    public Texture2D? Texture { get; set; }

    /// <summary>Seed of the emission randomness; the same seed gives the same particles.</summary>
    public int RandomSeed
    {
        get => seed;
        set { seed = value; random = new Random(value); }
    }

    /// <summary>Systems live in an engine, for the backend to draw.</summary>
    public static IReadOnlyList<ParticleSystem> ActiveIn(Engine engine) => Live.GetValue(engine, static _ => new List<ParticleSystem>());

    public int ParticleCount => count;

    /// <summary>Playing: emitting, or still showing particles after emission ended.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>
    /// Leftover particles count as well, since they need further updates to age and disappear after
    /// a stop.
    /// </summary>
    protected internal override bool KeepsFramesRunning => !paused && (playing || count > 0);

    public bool IsEmitting => playing && emitting && !paused;

    public bool IsPaused => paused;

    public bool IsStopped => !playing && count == 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlaySelf();
    }

    /// <summary>Ends emission; living particles fade out over their lifetime unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.playing = false;
            ps.emitting = false;
            // Stopping also lifts a pause; otherwise Simulate would return early and the remaining
            // particles would stay frozen.
            ps.paused = false;
            if (clear) ps.count = 0;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) if (ps.playing) ps.paused = true;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.count = 0;
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int number)
    {
        for (var i = 0; i < number; i++) EmitOne(0f);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (the engine calls this every frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || paused) return;
        // Ageing comes before emission so that new particles are not moved by the whole step as
        // well. It also runs when the system is stopped, which lets leftovers die out.
        Age(dt);
        if (!playing) return;
        if (delayLeft > 0)
        {
            // The delay can end partway through a frame: with 0.01 s left and a dt of 0.016,
            // emission gets the last 0.006 s.
            var used = MathF.Min(delayLeft, dt);
            delayLeft -= used;
            dt -= used;
            if (dt <= 0) return;
        }
        if (emitting) EmitOver(dt);
        if (count == 0 && !emitting) playing = false;
    }

    /// <summary>Copies the particles, in world space, into <paramref name="destination"/>; returns how many.</summary>
    public int GetParticles(Span<ParticleDrawData> destination)
    {
        var n = Math.Min(count, destination.Length);
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1f;
            var color = p.Color;
            if (ColorOverLifetime is not null) color *= ColorOverLifetime.Evaluate(life);
            var size = p.Size * (SizeOverLifetime?.Evaluate(life) ?? 1f);
            // The emitter's matrix is applied to the position alone; the size is not scaled by it.
            destination[i] = new ParticleDrawData(local ? Vector3.Transform(p.Position, m) : p.Position, size, color, p.Rotation);
        }
        return n;
    }

    public ParticleDrawData[] GetParticles()
    {
        var result = new ParticleDrawData[count];
        GetParticles(result);
        return result;
    }

    protected internal override void OnEnable()
    {
        var list = Live.GetValue(GameObject.Engine, static _ => new List<ParticleSystem>());
        if (!list.Contains(this)) list.Add(this);
        // OnDisable leaves the play state alone, so a system that was playing continues where it
        // was instead of starting over.
        if (PlayOnAwake && !playing) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        if (Live.TryGetValue(GameObject.Engine, out var list)) list.Remove(this);
    }

    protected internal override void Update() => Simulate(ArTolvik.Platform.Time.DeltaTime);

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>() is { Length: > 0 } all ? all : new[] { this } : new[] { this };

    private void PlaySelf()
    {
        // Playing a paused system resumes it, with cycle time, owed emission and particles as they
        // were.
        if (paused)
        {
            paused = false;
            return;
        }
        // A system whose emission has ended but whose particles still live counts as playing, so
        // Play has no effect until they are gone or Stop is called.
        if (playing) return;
        playing = true;
        emitting = true;
        time = 0;
        cycle = 0;
        nextBurst = 0;
        emitDebt = 0;
        delayLeft = StartDelay;
        SortBursts();
    }

    private void SortBursts()
    {
        var sorted = bursts.OrderBy(b => b.Time).ToList();
        bursts.Clear();
        bursts.AddRange(sorted);
    }

    private void EmitOver(float dt)
    {
        // The floor keeps a zero Duration from producing steps of zero length, with which a
        // looping system would never leave the loop below.
        var duration = MathF.Max(Duration, 1e-3f);
        var remaining = dt;
        while (remaining > 0 && emitting)
        {
            // A pass stops at the end of the cycle, so one frame can span two: with Duration 5,
            // time 4.9 and dt 0.3, a looping system takes 0.1 s and then 0.2 s.
            var step = MathF.Min(remaining, duration - time);
            if (step < 0) step = 0;
            var end = time + step;
            while (nextBurst < bursts.Count && bursts[nextBurst].Time <= end + 1e-6f)
            {
                var burst = bursts[nextBurst++];
                // Particles start as old as the time since the burst was due: due at 1.00 in a
                // step ending at 1.01, they begin 0.01 s old.
                for (var i = 0; i < burst.Count; i++) EmitOne(MathF.Max(0f, end - burst.Time));
            }
            emitDebt += RateOverTime * step;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                // Spread the frame's particles over the frame: older ones have flown a little.
                var age = RateOverTime > 0 ? emitDebt / RateOverTime : 0f;
                // The debt left after this particle, divided by the rate, tells how long ago it
                // was due. At 100 per second, a debt of 2.5 gives ages of 0.015 and 0.005 s.
                EmitOne(MathF.Min(age, step));
            }
            time = end;
            remaining -= step;
            if (time >= duration - 1e-6f)
            {
                if (Looping)
                {
                    // The owed fraction in emitDebt is not reset here, so the steady rate carries
                    // on evenly across cycles.
                    time = 0;
                    cycle++;
                    nextBurst = 0;
                }
                else
                {
                    emitting = false;
                }
            }
        }
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private void EmitOne(float initialAge)
    {
        if (count >= MaxParticles) return;
        // Growth doubles up to MaxParticles. As count is below that limit here, the new array has
        // room for at least one more.
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        // The random draws run in a fixed order: shape, speed, lifetime, size, rotation. Changing
        // it changes what a given seed produces.
        var (pos, dir) = ShapeSample();
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * Range(StartSpeedMin, StartSpeedMax),
            Lifetime = MathF.Max(1e-3f, Range(StartLifetimeMin, StartLifetimeMax)),
            Size = Range(StartSizeMin, StartSizeMax),
            Color = StartColor,
            Rotation = Range(0f, 360f),
        };
        particles[count++] = p;
        // The result is ignored: a particle that has already outlived its lifetime stays stored
        // until the next Age pass removes it.
        if (initialAge > 0) AgeOne(ref particles[count - 1], initialAge);
    }

    private (Vector3 Position, Vector3 Direction) ShapeSample()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var dir = RandomUnit();
                // The cube root spreads points evenly through the volume: a draw of 0.125 lands at
                // half the radius, which encloses an eighth of the sphere.
                return (dir * Radius * MathF.Cbrt((float)random.NextDouble()), dir);
            }
            case ParticleShape.Box:
            {
                var p = new Vector3(Range(-0.5f, 0.5f), Range(-0.5f, 0.5f), Range(-0.5f, 0.5f)) * BoxSize;
                return (p, Vector3.UnitZ);
            }
            default:
            {
                var a = Range(0f, MathF.Tau);
                // The square root evens out the disc in the same way, as half the radius encloses
                // a quarter of the area.
                var r = Radius * MathF.Sqrt((float)random.NextDouble());
                var spread = MathF.Tan(Math.Clamp(Angle, 0f, 89.9f) * Mathf.Deg2Rad);
                var pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                // The tilt grows from 0 at the centre to the full Angle at the rim; with 25
                // degrees, a point at half the radius flies out at about 13.
                var outward = Radius > 0 ? pos / Radius : Vector3.Zero;
                var dir = Vector3.Normalize(Vector3.UnitZ + outward * spread);
                return (pos, dir);
            }
        }
    }

    private Vector3 RandomUnit()
    {
        // Bands of equal height on a sphere have equal area, so a uniform z keeps directions from
        // crowding at the poles.
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void Age(float dt)
    {
        for (var i = 0; i < count;)
        {
            if (AgeOne(ref particles[i], dt))
            {
                i++;
                continue;
            }
            // The last living particle fills the gap, and i stays put so that the moved one is
            // aged in this pass too. The array's order is therefore not stable.
            particles[i] = particles[--count];
        }
    }

    private bool AgeOne(ref Particle p, float dt)
    {
        p.Age += dt;
        if (p.Age >= p.Lifetime) return false;
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        // World gravity is turned into the emitter's space, so particles of a tilted emitter still
        // fall straight down in the world.
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0)
            g = Transform.InverseTransformDirection(g);
        p.Velocity += g * dt;
        p.Position += p.Velocity * dt;
        return true;
    }
}
