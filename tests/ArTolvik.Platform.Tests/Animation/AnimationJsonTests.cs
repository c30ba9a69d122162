/*
 * Checks that animation clips and controllers described in JSON parse into working objects, and
 * that bad descriptions are refused with a useful reason. The first test parses both constants,
 * joins them through the clip lookup and plays the result on an Animator while the headless host
 * advances time. The two theories only parse: each row pairs a faulty document with a piece of the
 * expected message.
 */
using ArTolvik.Platform.Animation;

namespace ArTolvik.Platform.Tests.Animation;

public sealed class AnimationJsonTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so game objects made there have a running engine to live
    /// in. xUnit makes and disposes one per test.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Half a second of looping motion that peaks at y = 1 after 0.25 s. The event sits exactly on
    /// the end of the cycle, the spot where a looping clip could easily miss it or fire it twice.
    /// </summary>
    private const string Clip = """
        {"name":"hop","length":0.5,"loop":true,
         "tracks":[{"path":"","property":"localPosition","times":[0,0.25,0.5],"values":[[0,0,0],[0,1,0],[0,0,0]]},
                   {"path":"","property":"localEulerAngles","interpolation":"step","times":[0],"values":[[0,90,0]]}],
         "events":[{"time":0.5,"function":"JumpAnimationEnded"}]}
        """;

    /// <summary>
    /// Covers both ways out of a state: a named transition that waits for the exit time 0.9, and
    /// one open to any state. The "sad" condition leaves out its mode, so the parser's default has
    /// to work for a trigger.
    /// </summary>
    private const string Controller = """
        {"parameters":[{"name":"jump","type":"bool"},{"name":"sad","type":"trigger"}],
         "layers":[{"name":"Base Layer","defaultState":"Idle",
           "states":[{"name":"Idle"},{"name":"JumpLoop","clip":"hop"},{"name":"Sad"}],
           "transitions":[{"from":"Idle","to":"JumpLoop","conditions":[{"parameter":"jump","mode":"if"}],"duration":0},
                          {"from":"JumpLoop","to":"Idle","conditions":[{"parameter":"jump","mode":"ifnot"}],"exitTime":0.9,"duration":0.1}],
           "anyState":[{"to":"Sad","conditions":[{"parameter":"sad"}],"duration":0.2}]}]}
        """;

    [Fact]
    public void A_described_controller_runs_its_clips_and_transitions()
    {
        var clip = AnimationJson.ParseClip(Clip);
        // States name their clip by text, and this lookup turns the name into the parsed object;
        // "hop" is the one name it knows.
        var controller = AnimationJson.ParseController(Controller, name => name == clip.Name ? clip : null);
        var go = new GameObject("letter");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        var events = 0;
        animator.EventFired += _ => events++;

        animator.SetBool("jump", true);
        host.StepSeconds(0.125f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("JumpLoop"));
        // The entering transition has no blend, so 0.125 s is halfway to the key at 0.25 s and y
        // is about 0.5. The range allows for a frame of delay.
        Assert.InRange(go.Transform.LocalPosition.Y, 0.4f, 0.6f);
        Assert.InRange(go.Transform.LocalEulerAngles.Y, 89f, 91f);
        host.StepSeconds(1f);
        // 1.125 s in all is 2.25 cycles, so the event at the end of the cycle has fired at 0.5 s
        // and 1.0 s.
        Assert.Equal(2, events);

        animator.SetTrigger("sad");
        // Longer than the 0.2 s blend, so Sad is already the current state and no longer just the
        // next one.
        host.StepSeconds(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Sad"));
    }

    /// <summary>
    /// The rows go from broken syntax, through a wrong root type, to faults in meaning. The last
    /// one is valid JSON, but 1e40 is beyond the largest float (about 3.4e38) and cannot be stored
    /// as a finite speed.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{"layers":[]}""", "at least one layer")]
    [InlineData("""{"layers":[{"states":[{"name":"A"}],"transitions":[{"from":"A","to":"B","conditions":[{"parameter":"x"}]}]}]}""", "state 'B' does not exist")]
    [InlineData("""{"layers":[{"states":[{"name":"A"},{"name":"B"}],"transitions":[{"from":"A","to":"B"}]}]}""", "needs conditions or an exit time")]
    [InlineData("""{"parameters":[{"name":"p","type":"colour"}],"layers":[{}]}""", "unknown parameter type 'colour'")]
    [InlineData("""{"layers":[{"states":[{"name":"A","speed":1e40}]}]}""", "finite number")]
    public void Bad_controller_descriptions_fail_with_a_reason(string json, string reason)
    {
        // Assert.Throws accepts this exact exception type only, so a JSON or cast exception that
        // escaped from the parser would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => AnimationJson.ParseController(json));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Times and values must pair up one to one, and times must run forwards. A rotation of four
    /// zeros is refused because it has no length to normalise by.
    /// </summary>
    [Theory]
    [InlineData("""{"tracks":[{"property":"localPosition","times":[0,1],"values":[[0,0,0]]}]}""", "2 times but 1 values")]
    [InlineData("""{"tracks":[{"property":"localPosition","times":[1,0],"values":[[0,0,0],[1,1,1]]}]}""", "must not decrease")]
    [InlineData("""{"tracks":[{"property":"localRotation","times":[0],"values":[[0,0,0,0]]}]}""", "cannot be zero")]
    [InlineData("""{"tracks":[{"property":"colour","times":[0],"values":[[0,0,0]]}]}""", "unknown property")]
    public void Bad_clip_descriptions_fail_with_a_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimationJson.ParseClip(json));
        Assert.Contains(reason, e.Message);
    }
}
