/*
 * Runs particle systems on a headless host and checks emission, playback control, hierarchy and
 * the data handed to drawing. Each test configures an emitter, advances time through the host and
 * then reads the live particles or their count. Fixed lifetimes make the expected counts plain
 * arithmetic. The last test needs no stepping, as it evaluates gradients and curves directly.
 */
using System.Numerics;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Particles;

namespace ArTolvik.Platform.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static ParticleSystem Emitter(float rate, float lifetime)
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.RateOverTime = rate;
        // Equal minimum and maximum leave no spread in lifetime, so the tests can predict when a
        // particle dies.
        ps.StartLifetimeMin = ps.StartLifetimeMax = lifetime;
        return ps;
    }

    [Theory]
    [InlineData(20f, 2f, 1f / 60f)]
    [InlineData(20f, 2f, 1f / 25f)]
    [InlineData(50f, 0.5f, 1f / 60f)]
    public void Particle_count_settles_at_rate_times_lifetime(float rate, float lifetime, float dt)
    {
        var ps = Emitter(rate, lifetime);
        // After three lifetimes births and deaths balance; sampling any earlier than one lifetime
        // would catch the count still rising.
        host.StepSeconds(lifetime * 3f, dt);

        var expected = rate * lifetime;
        // Twenty consecutive frames are checked so that a count that swings around the target
        // fails. For rate 20 and lifetime 2 it must stay within 38.5 to 41.5.
        for (var i = 0; i < 20; i++)
        {
            host.Step(1, dt);
            Assert.InRange(ps.ParticleCount, expected - 1.5f, expected + 1.5f);
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_the_particles()
    {
        var ps = Emitter(10f, 1f);
        host.Step(30);
        var before = ps.GetParticles();
        host.Engine.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(before, ps.GetParticles());
    }

    [Fact]
    public void Bursts_stop_and_clear()
    {
        var ps = Emitter(0f, 1f);
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 2f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Bursts.Add(new ParticleBurst(0.5f, 5));
        ps.Stop();
        Assert.True(ps.IsStopped);

        ps.Play();
        host.Step(1);
        Assert.Equal(12, ps.ParticleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(17, ps.ParticleCount);
        // About 1.7 seconds have now passed: the first burst died at about 1 second and the
        // second, born at 0.5, at about 1.5.
        host.StepSeconds(1.2f);
        Assert.Equal(0, ps.ParticleCount);
        // This passes the two-second duration; without looping, playback must end by itself.
        host.StepSeconds(1f);
        Assert.False(ps.IsPlaying);

        ps.RateOverTime = 100f;
        ps.Play();
        host.Step(10);
        // A plain stop ends emission but lets living particles finish, unlike the clearing stop
        // below.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
        ps.Play();
        host.Step(2);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_reaches_child_effects_and_drawing_data_is_in_world_space()
    {
        // The root emits nothing itself; it is there to pass Play on to its child.
        var root = Emitter(0f, 10f);
        root.PlayOnAwake = false;
        root.Stop();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var childFx = child.AddComponent<ParticleSystem>();
        childFx.PlayOnAwake = false;
        childFx.RateOverTime = 0f;
        childFx.Bursts.Add(new ParticleBurst(0f, 3));
        childFx.StartSpeedMin = childFx.StartSpeedMax = 0f;
        childFx.Shape = ParticleShape.Box;
        // With no box extent and no start speed the particles stay at the emitter's origin, so
        // their world X must equal the root's 5.
        childFx.BoxSize = Vector3.Zero;
        childFx.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.Red, 0f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        childFx.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        childFx.StartLifetimeMin = childFx.StartLifetimeMax = 2f;
        childFx.BlendMode = ParticleBlendMode.Additive;
        root.Transform.Position = new Vector3(5, 0, 0);

        root.Play();
        host.StepSeconds(1f);

        var drawn = childFx.GetParticles();
        Assert.Equal(3, drawn.Length);
        Assert.All(drawn, p =>
        {
            Assert.Equal(5f, p.Position.X, 3);
            // One second is half of the two-second life, so alpha and size, both falling from 1 to
            // 0, are near 0.5. One decimal absorbs the frame in which the burst fires.
            Assert.Equal(0.5f, p.Color.a, 1);
            Assert.Equal(0f, p.Color.g);
            Assert.Equal(0.5f, p.Size, 1);
        });
        Assert.Contains(childFx, ParticleSystem.ActiveIn(host.Engine));
    }

    [Fact]
    public void Gradients_and_curves_evaluate_between_keys()
    {
        var g = new Gradient(new[] { new GradientColorKey(Color.Black, 0f), new GradientColorKey(Color.White, 1f) }, new[] { new GradientAlphaKey(0f, 0.5f), new GradientAlphaKey(1f, 1f) });
        // Colour is a quarter of the way from black to white, while alpha holds its first key's 0
        // because that key only starts at 0.5.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0f), g.Evaluate(0.25f));
        Assert.Equal(0.5f, g.Evaluate(0.75f).a, 4);
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        // Past the last key the curve holds its final value.
        Assert.Equal(1f, c.Evaluate(3f));
    }
}
