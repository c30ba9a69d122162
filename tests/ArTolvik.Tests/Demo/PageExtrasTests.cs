/*
 * Creates handler templates from the built demo and drives them by hand, with tracking events and
 * taps in place of a camera and a finger. Handlers loads the bundle and builds the object tree;
 * each test then raises an event and steps the host before looking at the result. The headless
 * host has to exist before Handlers is called.
 */
using ArTolvik.Ar;
using ArTolvik.Ar.Interaction;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;
using ArTolvik.Screens;

namespace ArTolvik.Tests.Demo;

/// <summary>The demo pages that carry an ambience and the solids to explore, created as the AR view creates them.</summary>
public sealed class PageExtrasTests : IClassFixture<BuiltDemoFolder>
{
    private readonly BuiltDemoFolder demo;

    public PageExtrasTests(BuiltDemoFolder demo) => this.demo = demo;

    /// <summary>
    /// Reads the published bundle straight from the edition's handlers folder, bypassing the
    /// manifest. Creation problems are collected in a list that must stay empty, so a broken
    /// template fails here and not in a later assertion.
    /// </summary>
    private GameObject Handlers(string edition, string item)
    {
        var path = Path.Combine(demo.Site, edition, "handlers", item + "_Handler.bundle");
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(path));
        var template = bundle.LoadAsset<Template>(item + "_Handler")!;
        var errors = new List<string>();
        var root = ArContentTypes.Registry.Instantiate(template, null, new BundleTemplateAssets(bundle), errors);
        Assert.Empty(errors);
        return root;
    }

    [Fact]
    public void The_ambience_plays_while_its_page_is_seen_and_pauses_while_it_is_away()
    {
        using var host = new HeadlessHost();
        var root = Handlers("ARTolvikKids", "AmicaVolpe");
        var enabler = root.GetComponentsInChildren<SoundEnabler>(includeInactive: true).Single();
        var ambience = Assert.Single(enabler.sources);
        Assert.True(ambience.Loop);
        var events = enabler.GetComponentInParent<CustomTrackEvents>()!;
        // One frame without any tracking event shows that the sound does not start by itself.
        host.Step();
        Assert.False(ambience.IsPlaying);

        events.OnTrackableStateChanged(TrackingStatus.Tracked);
        host.Step();
        Assert.True(ambience.IsPlaying);
        events.OnTrackableStateChanged(TrackingStatus.NoPose);
        host.Step();
        Assert.False(ambience.IsPlaying);
        // Not playing could also mean stopped; the paused flag tells the two apart.
        Assert.True(ambience.IsPaused);
        events.OnTrackableStateChanged(TrackingStatus.Tracked);
        host.Step();
        Assert.True(ambience.IsPlaying);
    }

    [Fact]
    public void A_tapped_solid_opens_its_folder_and_the_hint_shows_only_while_none_is_open()
    {
        using var host = new HeadlessHost();
        var root = Handlers("ARTolvik", "LibroSegreto");
        var toggle = root.GetComponentsInChildren<ToggleOFF>(includeInactive: true).Single();
        root.GetComponentInChildren<CustomTrackEvents>(includeInactive: true)!.OnTrackableStateChanged(TrackingStatus.Tracked);
        host.Step();
        var taps = root.GetComponentsInChildren<ShowOnTap>(includeInactive: true).ToDictionary(t => t.GameObject.Name);
        Assert.Equal(new[] { "Cone", "Cylinder", "Sphere" }, taps.Keys.Order());
        // Reads the object's own active flag, so an inactive parent does not affect the answer. An
        // unassigned folder would throw here.
        bool Open(GameObject? g) => g!.ActiveSelf;
        Assert.True(Open(toggle.infoToggle));

        taps["Sphere"].OnColliderClick();
        host.Step();
        Assert.True(Open(toggle.sphereFolder));
        Assert.False(Open(toggle.infoToggle));

        // Tapping another solid while one is open swaps the folders, and the hint stays hidden.
        taps["Cone"].OnColliderClick();
        host.Step();
        Assert.True(Open(toggle.coneFolder));
        Assert.False(Open(toggle.sphereFolder));
        Assert.False(Open(toggle.infoToggle));

        // A second tap on the same solid closes its folder. None is open then, so the hint
        // returns.
        taps["Cone"].OnColliderClick();
        host.Step();
        Assert.False(Open(toggle.coneFolder));
        Assert.True(Open(toggle.infoToggle));
    }
}
