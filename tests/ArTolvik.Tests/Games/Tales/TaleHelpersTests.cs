/*
 * Checks the helper components that tale pages attach to their objects: a part highlighter,
 * signposts, a sweet that can be eaten, a gun puff and a hologram. Each test builds a small tree
 * with Child, adds the helper with its references already set, and steps the host once before
 * acting on it. Clicks are made by calling OnColliderClick, so no pointer or ray is needed. The
 * host and the log come from the base class.
 */
using System.Numerics;
using ArTolvik.Games.Tales;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Particles;
using ArTolvik.Platform.Rendering;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Games.Tales;

public sealed class TaleHelpersTests : AppTestBase
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Each row gives the names to show, in order, and the part that should end up lit.
    /// "Roof,Window,Door" must leave only Door lit, and the unknown Chimney must clear the
    /// highlight that Door had.
    /// </summary>
    [Theory]
    [InlineData("Door", "Door")]
    [InlineData("Door,Roof", "Roof")]
    [InlineData("Roof,Window,Door", "Door")]
    [InlineData("Door,Chimney", null)]
    public void Only_the_last_named_part_wears_the_highlight_and_an_unknown_name_puts_the_model_back(string calls, string? lit)
    {
        var house = new GameObject("House");
        // All four parts share this one instance, so a comparison by reference tells whether a
        // part has its own material back.
        var own = new Material(Material.Lit) { Name = "gingerbread" };
        var parts = new[] { "Walls", "Roof", "Door", "Window" }.Select(n =>
        {
            var r = Child(house, n).AddComponent<MeshRenderer>();
            r.SharedMaterial = own;
            return (Renderer)r;
        }).ToList();
        var q = house.AddComponent(new Quadriceps { Renderers = parts }) as Quadriceps ?? throw new InvalidOperationException();
        host.Step();
        foreach (var name in calls.Split(',')) q.ShowRender(name);
        foreach (var r in parts)
            Assert.Same(r.GameObject.Name == lit ? q.Meatmaterial : own, r.SharedMaterial);
        Assert.Equal(lit, q.Highlighted);
        // Works both ways: the message must appear for the unknown name and must be absent when
        // every name was known.
        Assert.Equal(lit is null, log.Contains("no part named 'Chimney'"));
    }

    /// <summary>
    /// With named true, the scripts sit on separate signs and move their target. With false, target
    /// is null and each script moves the object it sits on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_signposts_move_their_object_there_and_back(bool named)
    {
        var page = new GameObject("Page");
        var children = Child(page, "Children");
        var start = new Vector3(-0.07f, 0, -0.01f);
        var there = new Vector3(-0.04f, 0, 0.06f);
        children.Transform.LocalPosition = start;
        var go = named ? Child(page, "SignToHouse") : children;
        var back = named ? Child(page, "SignHome") : children;
        var forth = go.AddComponent(new NewPosition { newPosition = there, target = named ? children.Transform : null }) as NewPosition;
        var home = back.AddComponent(new OldPosition { oldPosition = start, target = named ? children.Transform : null }) as OldPosition;
        host.Step();
        forth!.OnColliderClick();
        Assert.Equal(there, children.Transform.LocalPosition);
        home!.OnColliderClick();
        Assert.Equal(start, children.Transform.LocalPosition);
        // The sign that was clicked must not have moved itself.
        if (named) Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
    }

    [Fact]
    public void A_nibbled_sweet_says_so_and_takes_its_sparkle_when_it_goes()
    {
        var house = new GameObject("House");
        var sweet = Child(house, "Sweet");
        var sparkle = Child(house, "Sparkle");
        var crumbs = Child(house, "Crumbs");
        crumbs.SetActive(false);
        var crunch = Child(house, "Crunch").AddComponent<AudioSource>();
        crunch.PlayOnAwake = false;
        // The braces after show add to the list PageEvent already holds; they do not assign a new
        // one.
        var d = sweet.AddComponent(new Destroy { target = sparkle, newEvent = new PageEvent { show = { crumbs }, sound = crunch } }) as Destroy;
        host.Step();
        d!.OnColliderClick();
        host.Step();
        Assert.Equal(1, d.Taps);
        Assert.True(crumbs.ActiveSelf);
        Assert.False(sparkle.IsDestroyed);
        // Removed by the page's own event this time: the sparkle goes too.
        d.newEvent.remove.Add(sweet);
        d.OnColliderClick();
        // The removal is checked after two frames, not straight after the click, because the
        // sparkle goes only as a consequence of the sweet going.
        host.Step(2);
        Assert.Equal(2, d.Taps);
        Assert.True(sweet.IsDestroyed);
        Assert.True(sparkle.IsDestroyed);
    }

    [Fact]
    public void Each_shot_starts_the_puff_again_from_the_beginning()
    {
        var hunter = new GameObject("Hunter");
        var ps = Child(hunter, "Puff").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 100;
        // A lifetime of 2 seconds outlasts the whole test, so no particle dies of age and a lower
        // count after the second shot can only come from clearing.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 2f;
        ps.Stop(clear: true);
        var shoot = hunter.AddComponent(new HunterShootsParticles { particles = ps }) as HunterShootsParticles;
        host.Step();
        Assert.False(ps.IsPlaying);
        shoot!.Shoot();
        // Shorter than the 0.3 second duration, so the puff is still emitting. At 100 a second
        // about 25 particles are due, well above the 5 asked for below.
        host.StepSeconds(0.25f);
        var first = ps.ParticleCount;
        Assert.True(first > 5, $"{first} particles");
        shoot.OnColliderClick();
        host.Step();
        Assert.True(ps.IsPlaying);
        // Stopped and cleared first: the new puff starts from nothing, not on top of the old one.
        Assert.True(ps.ParticleCount < first, $"{ps.ParticleCount} after the restart, {first} before");
        Assert.Equal(2, shoot.Shots);
    }

    [Fact]
    public void The_hologram_is_see_through_its_lines_roll_and_it_flickers()
    {
        var holo = new GameObject("Hologram");
        var panel = Child(holo, "Panel").AddComponent<MeshRenderer>();
        panel.SharedMaterial = new Material(Material.Lit) { Color = Color.White };
        var fx = holo.AddComponent(new HologramEffect { seed = 3 }) as HologramEffect;
        host.Step();
        // Fetched after the first frame, when the effect has been at work: the panel was given a
        // Lit material, and Unlit is expected now.
        var m = panel.SharedMaterial!;
        Assert.True(m.RenderQueueTransparent);
        Assert.Equal(Material.Unlit, m.Shader);
        Assert.NotNull(m.MainTexture);
        // Sets keep distinct values only, and the rounding stops tiny differences from counting as
        // change. Over 30 frames, more than 5 different values of each are required.
        var alphas = new HashSet<float>();
        var offsets = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            Assert.InRange(m.Color.a, 0.05f, 0.9f);
            alphas.Add(MathF.Round(m.Color.a, 3));
            offsets.Add(MathF.Round(m.MainTextureOffset.Y, 4));
        }
        Assert.True(alphas.Count > 5 && offsets.Count > 5, $"{alphas.Count} opacities, {offsets.Count} offsets");
    }
}
