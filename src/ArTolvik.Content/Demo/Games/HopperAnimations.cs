using System.Numerics;
using System.Text.Json.Nodes;

namespace ArTolvik.Content.Demo.Games;

/// <summary>
/// The animation controllers and clips of the alphabet game's hopping letters and bonuses, as the JSON
/// descriptions the animator reads. Each clip moves the hopper's "Body" child (the model), so the hopper's own
/// object stays where the movement puts it: the clips add the lift, the squash and stretch, the shiver, the
/// cheer and the droop on top. The jump clip calls "JumpAnimationEnded" when the hopper lands.
/// </summary>
public static class HopperAnimations
{
    public const string Body = "Body";
    public const string JumpState = "JumpLoop";
    public const string JumpEnded = "JumpAnimationEnded";

    /// <summary>Seconds of one hop.</summary>
    public const float HopSeconds = 0.5f;

    /// <summary>Share of the hop cycle at which the hopper touches down again (the landing event's time).</summary>
    public const float TouchDown = 0.8f;

    /// <summary>Progress of a hop's travel over its cycle: nothing while crouching, all of it in the air.</summary>
    public static readonly (float Time, float Value)[] MovementCurve = { (0f, 0f), (0.15f, 0f), (TouchDown, 1f), (1f, 1f) };

    public sealed record Clip(string Name, string Json);

    /// <summary>The controller (naming its clips by <paramref name="clipAsset"/>) and the clips of one kind of hopper.</summary>
    public static (string Controller, IReadOnlyList<Clip> Clips) Build(bool bonus, Func<string, string> clipAsset)
    {
        var clips = bonus ? BonusClips() : LetterClips();
        var states = new JsonArray
        {
            State("Idle", clipAsset(clips[0].Name), true),
            State(JumpState, clipAsset(clips[1].Name), true),
            State("Terror", clipAsset(clips[2].Name), true),
            State("Happy", clipAsset(clips[3].Name), true),
            State("Sad", clipAsset(clips[4].Name), false),
        };
        var transitions = new JsonArray
        {
            // The hop starts at once, so the movement that follows its cycle starts with it.
            Transition("Idle", JumpState, 0f, ("jump", "if")),
            // The movement lets go of "jump" at nine tenths of the cycle; the blend plays the landing out.
            Transition(JumpState, "Idle", 0.1f * HopSeconds, ("jump", "ifnot")),
            Transition("Terror", "Idle", 0.1f, ("terror", "ifnot")),
            Transition("Happy", "Idle", 0.15f, ("happy", "ifnot")),
            Exit("Sad", "Idle", 0.2f),
        };
        var anyState = new JsonArray
        {
            Transition(null, "Happy", 0.1f, ("happy", "if")),
            // Cheering wins over fright, so the two never take turns.
            Transition(null, "Terror", 0.08f, ("terror", "if"), ("happy", "ifnot")),
            Transition(null, "Sad", 0.1f, ("sad", "if")),
        };
        var controller = new JsonObject
        {
            ["name"] = bonus ? "BonusHopper" : "LetterHopper",
            ["parameters"] = new JsonArray(
                Parameter("jump", "bool"), Parameter("terror", "bool"),
                // One parameter serves as the "happy" bool and the "happy" trigger: setting either raises it.
                Parameter("happy", "bool"), Parameter("sad", "trigger")),
            ["layers"] = new JsonArray(new JsonObject
            {
                ["name"] = "Base Layer", ["defaultState"] = "Idle", ["states"] = states, ["transitions"] = transitions, ["anyState"] = anyState,
            }),
        };
        return (controller.ToJsonString(), clips);
    }

    private static List<Clip> LetterClips() => new()
    {
        // Breathing: a slow swell and a little sway.
        Sampled("LetterIdle", 1.6f, true, t =>
        {
            var s = MathF.Sin(t * 2 * MathF.PI);
            return (Vector3.Zero, new Vector3(0, 0, 3f * s), new Vector3(1 - 0.015f * s, 1 + 0.04f * s, 1 - 0.015f * s));
        }),
        Hop("LetterHop", spin: false),
        // Fright: crouched and shaking fast.
        Sampled("LetterShiver", 0.12f, true, t =>
        {
            var s = MathF.Sin(t * 2 * MathF.PI);
            return (new Vector3(0.025f * s, 0, 0), new Vector3(0, 0, 7f * s), new Vector3(1.06f, 0.9f, 1.06f));
        }, steps: 8),
        // Cheering: quick little jumps, swaying from side to side, stretched at the top.
        Sampled("LetterCheer", 0.6f, true, t =>
        {
            var up = MathF.Abs(MathF.Sin(t * 2 * MathF.PI));
            var stretch = 1 + 0.12f * up;
            return (new Vector3(0, 0.16f * up, 0), new Vector3(0, 12f * MathF.Sin(t * 2 * MathF.PI), 10f * MathF.Sin(t * 4 * MathF.PI)),
                new Vector3(1 / MathF.Sqrt(stretch), stretch, 1 / MathF.Sqrt(stretch)));
        }),
        // Sadness: it slumps forward and sags, stays so a while, then straightens up.
        Sampled("LetterDroop", 1.4f, false, t =>
        {
            var k = t < 0.25f ? Smooth(t / 0.25f) : t < 0.8f ? 1f : 1 - Smooth((t - 0.8f) / 0.2f);
            return (new Vector3(0, -0.02f * k, 0), new Vector3(28f * k, 0, -6f * k), new Vector3(1 + 0.08f * k, 1 - 0.16f * k, 1 + 0.08f * k));
        }),
    };

    private static List<Clip> BonusClips() => new()
    {
        // Floating and turning, so its studs and ring catch the eye.
        Sampled("BonusSpin", 2f, true, t =>
            (new Vector3(0, 0.05f + 0.03f * MathF.Sin(t * 2 * MathF.PI), 0), new Vector3(0, 360f * t, 0), Vector3.One), steps: 24),
        Hop("BonusHop", spin: true),
        Sampled("BonusWobble", 0.16f, true, t =>
        {
            var s = MathF.Sin(t * 2 * MathF.PI);
            return (new Vector3(0, 0.02f, 0), new Vector3(10f * s, 0, 10f * MathF.Cos(t * 2 * MathF.PI)), new Vector3(1.05f, 0.92f, 1.05f));
        }, steps: 8),
        Sampled("BonusCheer", 0.5f, true, t =>
            (new Vector3(0, 0.1f + 0.1f * MathF.Abs(MathF.Sin(t * 2 * MathF.PI)), 0), new Vector3(0, 720f * t, 0), new Vector3(1.1f)), steps: 24),
        Sampled("BonusSink", 1.4f, false, t =>
        {
            var k = t < 0.3f ? Smooth(t / 0.3f) : t < 0.8f ? 1f : 1 - Smooth((t - 0.8f) / 0.2f);
            return (new Vector3(0, -0.03f * k, 0), new Vector3(0, 0, 25f * k), new Vector3(1 + 0.1f * k, 1 - 0.25f * k, 1 + 0.1f * k));
        }),
    };

    /// <summary>
    /// One hop: crouch (squash), take-off (stretch), a parabola through the air, squash on landing, back to rest.
    /// The travel across the page is the movement's; the clip gives the lift and the shape.
    /// </summary>
    private static Clip Hop(string name, bool spin) =>
        Sampled(name, HopSeconds, true, t =>
        {
            const float crouch = 0.15f;
            var lift = t > crouch && t < TouchDown ? 4 * ((t - crouch) / (TouchDown - crouch)) * (1 - (t - crouch) / (TouchDown - crouch)) : 0f;
            float sy;
            if (t < crouch) sy = 1 - 0.22f * Smooth(t / crouch);
            else if (t < 0.3f) sy = 0.78f + 0.42f * Smooth((t - crouch) / 0.15f);
            else if (t < 0.5f) sy = 1.2f - 0.2f * Smooth((t - 0.3f) / 0.2f);
            else if (t < TouchDown - 0.05f) sy = 1f + 0.1f * Smooth((t - 0.5f) / 0.25f);
            else if (t < 0.88f) sy = 1.1f - 0.35f * Smooth((t - (TouchDown - 0.05f)) / (0.88f - TouchDown + 0.05f));
            else sy = 0.75f + 0.25f * Smooth((t - 0.88f) / 0.12f);
            var side = 1 / MathF.Sqrt(sy);
            // A lean into the jump on the way up and back on the way down.
            var lean = t > crouch && t < TouchDown ? 8f * MathF.Sin((t - crouch) / (TouchDown - crouch) * 2 * MathF.PI) : 0f;
            return (new Vector3(0, 0.14f * lift, 0), new Vector3(lean, spin ? 360f * t : 0, 0), new Vector3(side, sy, side));
        }, steps: 40, events: new[] { (TouchDown * HopSeconds, JumpEnded) });

    /// <summary>A clip sampled from a function of the cycle (0..1): position, Euler angles in degrees, scale of the body.</summary>
    private static Clip Sampled(string name, float seconds, bool loop, Func<float, (Vector3 Position, Vector3 Euler, Vector3 Scale)> at,
        int steps = 20, (float Time, string Function)[]? events = null)
    {
        var times = new JsonArray();
        var positions = new JsonArray();
        var rotations = new JsonArray();
        var scales = new JsonArray();
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            var (p, e, s) = at(t);
            times.Add(Round(t * seconds));
            positions.Add(Vec(p));
            rotations.Add(Quat(e));
            scales.Add(Vec(s));
        }
        var clip = new JsonObject
        {
            ["name"] = name, ["length"] = seconds, ["loop"] = loop,
            ["tracks"] = new JsonArray(
                Track("localPosition", times, positions), Track("localRotation", times.DeepClone(), rotations), Track("localScale", times.DeepClone(), scales)),
        };
        if (events is not null)
            clip["events"] = new JsonArray(events.Select(e => (JsonNode)new JsonObject { ["time"] = Round(e.Time), ["function"] = e.Function }).ToArray());
        return new Clip(name, clip.ToJsonString());
    }

    private static JsonObject Track(string property, JsonNode times, JsonArray values) =>
        new() { ["path"] = Body, ["property"] = property, ["interpolation"] = "linear", ["times"] = times, ["values"] = values };

    // Rotations are written as quaternions: a turn of a whole circle keeps its in-between keys, which Euler keys
    // that wrap at 360 degrees would lose.
    private static JsonArray Quat(Vector3 eulerDegrees)
    {
        var r = eulerDegrees * (MathF.PI / 180f);
        var q = Quaternion.CreateFromYawPitchRoll(r.Y, r.X, r.Z);
        return new JsonArray(Round(q.X), Round(q.Y), Round(q.Z), Round(q.W));
    }

    private static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static float Round(float v) => MathF.Round(v, 5);

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    private static JsonObject State(string name, string clip, bool loop) => new() { ["name"] = name, ["clip"] = clip, ["loop"] = loop };

    private static JsonObject Parameter(string name, string type) => new() { ["name"] = name, ["type"] = type };

    private static JsonObject Exit(string from, string to, float duration) =>
        new() { ["from"] = from, ["to"] = to, ["duration"] = duration, ["exitTime"] = 1 };

    private static JsonObject Transition(string? from, string to, float duration, params (string Parameter, string Mode)[] conditions)
    {
        var t = new JsonObject { ["to"] = to, ["duration"] = duration };
        if (from is not null) t["from"] = from;
        t["conditions"] = new JsonArray(conditions.Select(c => (JsonNode)new JsonObject { ["parameter"] = c.Parameter, ["mode"] = c.Mode }).ToArray());
        return t;
    }
}
