/*
 * Packs an animation clip, a controller and two audio entries into an in-memory bundle, then
 * resolves them by asset name. The main test builds an object from a template whose Animator
 * refers to the controller, and steps a headless host to see the clip move a child and fire its
 * event. The others cover a controller that can't be built and the name an audio clip ends up
 * with.
 */
using System.Text;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Platform.Tests.Bundles;

/// <summary>Animator controllers, clips and named clips as bundle assets reached from a template.</summary>
public sealed class AnimationAssetTests
{
    /// <summary>
    /// Body rises to y = 1 at 0.5 s and is back at 0 at 1 s; the event sits at 0.8 s, on the way
    /// down.
    /// </summary>
    private const string Hop = """
        {"name":"hop","length":1,"loop":true,"tracks":[{"path":"Body","property":"localPosition","times":[0,0.5,1],"values":[[0,0,0],[0,1,0],[0,0,0]]}],
         "events":[{"time":0.8,"function":"Landed"}]}
        """;

    /// <summary>
    /// The state refers to its clip by the asset name "Hop", not by the "hop" inside the clip's
    /// JSON. The zero duration lets the jump start without a blend.
    /// </summary>
    private const string Hopper = """
        {"parameters":[{"name":"jump","type":"bool"}],
         "layers":[{"name":"Base Layer","defaultState":"Idle","states":[{"name":"Idle"},{"name":"JumpLoop","clip":"Hop"}],
           "transitions":[{"from":"Idle","to":"JumpLoop","duration":0,"conditions":[{"parameter":"jump","mode":"if"}]}]}]}
        """;

    /// <summary>
    /// The controller text can be replaced to test a bad one. The audio bytes are no real WAV,
    /// which is enough because only the clip names are checked.
    /// </summary>
    private static AssetBundle Bundle(string controller = Hopper) => AssetBundle.LoadFromMemory(new AssetBundleWriter("Anim")
        .Add("Hop", BundleAssetType.Text, Encoding.UTF8.GetBytes(Hop), ".json")
        .Add("Hopper", BundleAssetType.Text, Encoding.UTF8.GetBytes(controller), ".json")
        .Add("Say_A_IT", BundleAssetType.Audio, new byte[] { 1, 2, 3, 4 }, ".wav", new Dictionary<string, string> { ["format"] = "wav", ["name"] = "A" })
        .Add("Plain", BundleAssetType.Audio, new byte[] { 1, 2, 3, 4 }, ".wav")
        .ToBytes());

    [Fact]
    public void A_text_asset_asked_for_as_a_controller_is_read_with_its_clips_and_drives_an_animator()
    {
        using var host = new HeadlessHost();
        using var bundle = Bundle();
        var node = new TemplateNode("Letter");
        // The clip's track addresses this child by its path, "Body".
        node.AddChild("Body");
        node.AddComponent("Animator").Set("Controller", TemplateComponent.Asset("Hopper"));
        var errors = new List<string>();
        var root = new TemplateRegistry().Register<Animator>().Instantiate(new Template("Letter", node), assets: new BundleTemplateAssets(bundle), errors: errors);
        Assert.Empty(errors);
        var animator = root.GetComponent<Animator>()!;
        var fired = new List<string>();
        animator.EventFired += e => fired.Add(e.FunctionName);
        animator.SetBool("jump", true);
        host.Step();
        Assert.Equal("JumpLoop", animator.GetCurrentAnimatorStateInfo(0).Name);
        host.StepSeconds(0.5f);
        // Half a second into the hop Body is near its peak; the range leaves room for the extra
        // frame stepped above.
        Assert.InRange(root.Transform.Find("Body")!.LocalPosition.Y, 0.9f, 1f);
        host.StepSeconds(0.4f);
        // About 0.9 s have played: past the event at 0.8 s, but short of a second pass, so it
        // fires once.
        Assert.Equal(new[] { "Landed" }, fired);

        // The same asset gives the same controller to every object built from the bundle.
        var assets = new BundleTemplateAssets(bundle);
        Assert.Same(assets.Resolve("Hopper", typeof(AnimatorController)), new BundleTemplateAssets(bundle).Resolve("Hopper", typeof(AnimatorController)));
        Assert.IsType<AnimationClip>(assets.Resolve("Hop", typeof(AnimationClip)));
    }

    [Fact]
    public void A_broken_controller_description_resolves_to_nothing_rather_than_throwing()
    {
        using var host = new HeadlessHost();
        // The transition leads to a state that isn't declared.
        using var bundle = Bundle("""{"layers":[{"states":[{"name":"Idle"}],"transitions":[{"from":"Idle","to":"Nowhere","exitTime":1}]}]}""");
        Assert.Null(new BundleTemplateAssets(bundle).Resolve("Hopper", typeof(AnimatorController)));
    }

    [Fact]
    public void An_audio_clip_carries_its_own_name_when_the_bundle_gives_one()
    {
        using var bundle = Bundle();
        Assert.Equal("A", bundle.LoadAsset<AudioClip>("Say_A_IT")!.Name);
        // Without a "name" property the clip takes its asset name.
        Assert.Equal("Plain", bundle.LoadAsset<AudioClip>("Plain")!.Name);
    }
}
