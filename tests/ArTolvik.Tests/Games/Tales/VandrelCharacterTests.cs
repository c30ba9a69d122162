/*
 * Checks the timeline that one tap starts on a VandrelCharacter: one second raising the hand,
 * talking for the length of the clip, two seconds of waiting and one second of lowering.
 * Storyteller builds the character with its arm, face, hologram and sounds, runs a first frame and
 * returns the pieces the tests watch. The tests then call Tap and advance the inherited host in
 * steps of Dt, reading the state along the way. Times in the assertions count from the tap.
 */
using System.Numerics;
using ArTolvik.Games.Tales;
using ArTolvik.Platform;
using ArTolvik.Platform.Animation;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Rendering;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Games.Tales;

public sealed class VandrelCharacterTests : AppTestBase
{
    private const float Dt = 0.01f;

    private sealed record Built(VandrelCharacter Character, GameObject Hand, Transform Target, MeshRenderer Face, Animator Holo, Texture2D Idle, Texture2D Talk);

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private Built Storyteller(float clipSeconds)
    {
        var root = new GameObject("Storyteller");
        Child(root, "Body", Vector3.Zero);
        var face = Child(root, "Face", new Vector3(0, 1.6f, 0)).AddComponent<MeshRenderer>();
        face.SharedMaterial = new Material(Material.Unlit);
        var shoulder = Child(root, "RightShoulder", new Vector3(0.3f, 1.4f, 0));
        // Each arm segment is about 0.3015 long (0.3 down, 0.03 aside), so the arm spans 0.603.
        // The target lies (0.2, 0.5, -0.1) from the shoulder, about 0.548 away and within reach;
        // beyond 0.603 the hand could not meet it.
        var elbow = Child(shoulder, "RightElbow", new Vector3(0, -0.3f, -0.03f));
        var hand = Child(elbow, "RightHand", new Vector3(0, -0.3f, 0.03f));
        var target = Child(root, "HandTarget", new Vector3(0.5f, 1.9f, -0.1f));
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var holo = Child(root, "Hologram", new Vector3(0.6f, 2.2f, 0)).AddComponent<Animator>();
        var talk = Child(root, "Talk", Vector3.Zero).AddComponent<AudioSource>();
        talk.PlayOnAwake = false;
        // The expected times are computed from this length, which is set by hand and does not come
        // from the single byte of data.
        talk.Clip = new AudioClip(new byte[1], "wav") { Length = clipSeconds };
        var chirp = Child(root, "Chirp", Vector3.Zero).AddComponent<AudioSource>();
        chirp.PlayOnAwake = false;
        var idle = new Texture2D(2, 2) { Name = "idle" };
        var open = new Texture2D(2, 2) { Name = "talk" };
        var c = root.AddComponent(new VandrelCharacter
        {
            RightHandTarget = target.Transform, IdleTexture = idle, TalkTexture = open, characterRenderer = face,
            HoloAnimator = holo, TalkAudio = talk, holoStartSound = chirp, seed = 7,
        }) as VandrelCharacter ?? throw new InvalidOperationException();
        // One frame passes before the tests read the rest pose or tap.
        host.Step();
        return new Built(c, hand, target.Transform, face, holo, idle, open);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.37f)]
    public void A_tap_raises_the_hand_opens_and_talks_for_the_clip_then_waits_two_seconds_and_lowers_it(float clip)
    {
        var b = Storyteller(clip);
        var c = b.Character;
        var rest = b.Hand.Transform.Position;
        c.Tap();
        float t = 0;
        var swaps = new List<float>();
        var lastFace = b.Face.Material.MainTexture;
        var samples = new List<(float T, float Ik, bool Open, bool Talking, bool Busy, Vector3 Hand)>();
        // Covers raise, clip, wait and lowering plus half a second of rest: for a clip of 0.5 s
        // that is 5 s, or about 500 frames.
        while (t < 1 + clip + 2 + 1 + 0.5f)
        {
            host.Step(1, Dt);
            t += Dt;
            samples.Add((t, c.IkValue, b.Holo.GetBool(VandrelCharacter.OpenParameter), c.IsTalking, c.talking, b.Hand.Transform.Position));
            var shown = b.Face.Material.MainTexture;
            if (!ReferenceEquals(shown, lastFace)) swaps.Add(t);
            lastFace = shown;
            if (!c.IsTalking) Assert.Same(b.Idle, shown);
            // A second tap while it is at it changes nothing.
            if (MathF.Abs(t - (1 + clip / 2)) < Dt / 2) c.Tap();
        }

        (float Ik, bool Open, bool Talking, bool Busy) At(float time) { var s = samples.First(x => x.T >= time - 1e-4f); return (s.Ik, s.Open, s.Talking, s.Busy); }
        // Samples are taken five frames to either side of a change of state, so a transition that
        // lands a frame early or late does not matter.
        const float e = 0.05f;
        Assert.Equal((0.5f, false, false, true), Round(At(0.5f)));
        Assert.Equal((1f, true, true, true), Round(At(1 + e)));
        Assert.Equal((1f, true, true, true), Round(At(1 + clip - e)));
        Assert.Equal((1f, true, false, true), Round(At(1 + clip + e)));
        Assert.Equal((1f, true, false, true), Round(At(1 + clip + 2 - e)));
        // The hologram is already told to close while the hand is still halfway down, and the
        // character counts as busy until the hand has arrived.
        Assert.Equal((0.5f, false, false, true), Round(At(1 + clip + 2 + 0.5f)));
        Assert.Equal((0f, false, false, false), Round(At(1 + clip + 3 + e)));

        // Hand up: the limb really reaches the target; hand down: it is back where it hung.
        var up = samples.First(s => s.T >= 1 + e).Hand;
        Assert.True(Vector3.Distance(up, b.Target.Position) < 1e-3f, $"hand at {up}, target {b.Target.Position}");
        Assert.True(Vector3.Distance(samples[^1].Hand, rest) < 1e-4f, $"hand at {samples[^1].Hand}, rest {rest}");

        // The mouth flaps only while talking, every 0.05 to 0.15 s.
        Assert.NotEmpty(swaps);
        // The change back to the idle face is recorded as a swap too, so the upper limit lies two
        // frames past the end of the clip.
        Assert.All(swaps, s => Assert.InRange(s, 1f - Dt, 1 + clip + Dt * 2));
        var gaps = swaps.Zip(swaps.Skip(1), (a, z) => z - a).Where(g => swaps.Last() - g > 0).ToList();
        // The last gap is left out because the end of the clip can cut it short. A swap is only
        // seen at a frame, hence the extra Dt on the upper limit.
        Assert.All(gaps.Take(gaps.Count - 1), g => Assert.InRange(g, VandrelCharacter.FlapMin - 1e-3f, VandrelCharacter.FlapMax + Dt + 1e-3f));
        Assert.True(swaps.Count >= clip / VandrelCharacter.FlapMax, $"{swaps.Count} flaps in {clip} s");
    }

    /// <summary>
    /// Snaps to twentieths so that tuples can be compared exactly: 0.51 * 20 = 10.2 rounds to 10,
    /// which gives 0.5.
    /// </summary>
    private static (float, bool, bool, bool) Round((float Ik, bool Open, bool Talking, bool Busy) s) =>
        (MathF.Round(s.Ik * 20) / 20, s.Open, s.Talking, s.Busy);

    [Fact]
    public void The_hologram_opens_on_its_animator_and_a_new_tap_after_the_end_starts_again()
    {
        var b = Storyteller(0.4f);
        var holo = b.Holo.Transform;
        Assert.True(holo.LocalScale.X < 0.01f, $"closed hologram at {holo.LocalScale}");
        b.Character.Tap();
        // The talk ends at 1.4 s, so this falls in the wait, 0.45 s after the hologram was told to
        // open.
        host.StepSeconds(1.45f, Dt);
        Assert.True(holo.LocalScale.X > 0.95f, $"open hologram at {holo.LocalScale}");
        // Adds 3.45 s, which makes 4.9 s since the tap. The sequence ends at 4.4 s, leaving half a
        // second for the hologram to shrink.
        host.StepSeconds(1 + 0.4f + 2 + 1 + 0.1f - 1.45f + 0.4f, Dt);
        Assert.True(holo.LocalScale.X < 0.01f);
        Assert.False(b.Character.talking);
        b.Character.Tap();
        host.StepSeconds(0.5f, Dt);
        Assert.True(b.Character.talking);
        Assert.InRange(b.Character.IkValue, 0.45f, 0.55f);
    }
}
