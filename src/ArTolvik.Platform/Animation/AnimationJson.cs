/*
 * Both parsers work the same way: Root turns the text into a JSON object, Items walks each array
 * in it, and Str, Num, Bool and Floats check one value at a time. A path such as
 * "layers[0].states[2]" is passed down with each entry so that an exception can name the place.
 * ParseController adds the states of a layer before it reads the default state and the
 * transitions, which refer to states by name. The class holds no mutable state; each call builds
 * and returns a new controller or clip.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ArTolvik.Platform.Animation;

/// <summary>
/// Reads controllers and clips from the JSON descriptions that content bundles carry. The input is
/// downloaded data: every value is checked, sizes are bounded, and a bad description fails with an
/// <see cref="InvalidDataException"/> that says where.
/// </summary>
/// <remarks>
/// Controller: {"parameters":[{"name":"jump","type":"bool","default":0}],
/// "layers":[{"name":"Base Layer","weight":1,"defaultState":"Idle",
/// "states":[{"name":"Idle","clip":"idle","speed":1,"loop":true}],
/// "transitions":[{"from":"Idle","to":"Jump","conditions":[{"parameter":"jump","mode":"if"}],"duration":0.1,"exitTime":0.9}],
/// "anyState":[{"to":"Sad","conditions":[{"parameter":"sad","mode":"if"}]}]}]}.
/// Clip: {"name":"bob","length":1,"loop":true,"tracks":[{"path":"","property":"localPosition",
/// "interpolation":"linear","times":[0,1],"values":[[0,0,0],[0,1,0]]}],"events":[{"time":0.5,"function":"Step"}]}.
/// </remarks>
public static class AnimationJson
{
    /// <summary>
    /// Upper bound on the entries of one array. Items and Floats each check it before they walk or
    /// copy the array.
    /// </summary>
    private const int MaxItems = 10_000;

    /// <summary>A controller; clip names are looked up with <paramref name="clips"/> (unknown names leave the state without a clip).</summary>
    public static AnimatorController ParseController(string json, Func<string, AnimationClip?>? clips = null)
    {
        var root = Root(json, "controller");
        var controller = new AnimatorController(Str(root, "name", "controller", "controller"));
        // A missing or null "parameters" yields nothing, so a controller without parameters is
        // accepted.
        foreach (var (p, i) in Items(root, "parameters"))
        {
            var where = $"parameters[{i}]";
            // The type is compared in lower case, so "Bool" and "bool" mean the same. Names of
            // parameters and states keep their case.
            var type = Str(p, "type", null, where).ToLowerInvariant() switch
            {
                "float" => AnimatorParameterType.Float,
                "int" or "integer" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                var other => throw Bad($"{where}: unknown parameter type '{other}'"),
            };
            var name = Str(p, "name", null, where);
            // Names must be unique because Animator.Rebuild stores parameters in a dictionary by
            // name, where a second one would replace the value and type of the first.
            if (controller.Parameters.Any(x => x.Name == name)) throw Bad($"{where}: parameter '{name}' appears twice");
            controller.AddParameter(name, type, Num(p, "default", 0f, where));
        }
        foreach (var (l, li) in Items(root, "layers"))
        {
            var where = $"layers[{li}]";
            var layer = controller.AddLayer(Str(l, "name", li == 0 ? "Base Layer" : "Layer " + li, where));
            // Weights outside 0 to 1 are pulled to the nearest end, so 1.5 becomes 1. The animator
            // runs layer 0 at full weight whatever is given here.
            layer.DefaultWeight = Math.Clamp(Num(l, "weight", 1f, where), 0f, 1f);
            foreach (var (s, si) in Items(l, "states"))
            {
                var sw = $"{where}.states[{si}]";
                var name = Str(s, "name", null, sw);
                // Transitions, the default state and scripts find a state by its name alone, so
                // two with one name could not be told apart.
                if (layer.FindState(name) is not null) throw Bad($"{sw}: state '{name}' appears twice");
                var clipName = Str(s, "clip", "", sw);
                // The lookup runs at once, so the clips must be available to the caller's function
                // before the controller is parsed. An empty clip name never reaches that function.
                var state = layer.AddState(name, clipName.Length > 0 ? clips?.Invoke(clipName) : null);
                state.Speed = Num(s, "speed", 1f, sw);
                // With no "loop", or a null one, the state keeps its own default instead of being
                // forced to false.
                if (s["loop"] is JsonValue) state.Loop = Bool(s, "loop", sw);
            }
            var defaultState = Str(l, "defaultState", "", where);
            // Without a "defaultState" the layer's own DefaultState is left as it is; a name that
            // matches no state is an error.
            if (defaultState.Length > 0)
                layer.DefaultState = layer.FindState(defaultState) ?? throw Bad($"{where}: default state '{defaultState}' does not exist");
            // Read only after the whole "states" array, so a transition may point to a state that
            // is listed later than its source.
            foreach (var (t, ti) in Items(l, "transitions"))
            {
                var tw = $"{where}.transitions[{ti}]";
                var from = Str(t, "from", null, tw);
                var source = layer.FindState(from) ?? throw Bad($"{tw}: state '{from}' does not exist");
                Fill(source.AddTransition(Destination(layer, t, tw)), t, tw);
            }
            foreach (var (t, ti) in Items(l, "anyState"))
            {
                var tw = $"{where}.anyState[{ti}]";
                Fill(layer.AddAnyStateTransition(Destination(layer, t, tw)), t, tw);
            }
        }
        // Animator.Evaluate returns without doing anything when there are no layers, so an empty
        // controller is refused here instead. A layer without states is still accepted.
        if (controller.Layers.Count == 0) throw Bad("controller: at least one layer is needed");
        return controller;
    }

    /// <summary>
    /// Builds a clip track by track. Each track is fully checked (property, interpolation, times,
    /// values) before it is added, and a failure throws, so the caller never gets a partly filled
    /// clip.
    /// </summary>
    public static AnimationClip ParseClip(string json)
    {
        var root = Root(json, "clip");
        var clip = new AnimationClip(Str(root, "name", "clip", "clip"));
        if (root["loop"] is JsonValue) clip.Loop = Bool(root, "loop", "clip");
        foreach (var (t, i) in Items(root, "tracks"))
        {
            var where = $"tracks[{i}]";
            var propertyName = Str(t, "property", null, where);
            // Euler angles in degrees are easier to write by hand; they become a rotation track.
            var euler = propertyName is "localEulerAngles" or "eulerAngles";
            // After this mapping Euler and quaternion tracks are both LocalRotation, which is why
            // the euler flag is taken from the name first: one kind has three numbers per key, the
            // other four.
            var property = propertyName switch
            {
                "localPosition" or "position" => TransformProperty.LocalPosition,
                "localRotation" or "rotation" or "localEulerAngles" or "eulerAngles" => TransformProperty.LocalRotation,
                "localScale" or "scale" => TransformProperty.LocalScale,
                var other => throw Bad($"{where}: unknown property '{other}'"),
            };
            var interpolation = Str(t, "interpolation", "linear", where).ToLowerInvariant() switch
            {
                "linear" => TrackInterpolation.Linear,
                "step" => TrackInterpolation.Step,
                var other => throw Bad($"{where}: unknown interpolation '{other}'"),
            };
            var times = Floats(t["times"], where + ".times");
            // Equal neighbours pass, so [0,1,1,2] is accepted, while [0,2,1] fails at k = 2
            // because 1 is less than 2.
            for (var k = 1; k < times.Length; k++)
                if (times[k] < times[k - 1]) throw Bad($"{where}.times: times must not decrease");
            var values = Items(t, "values").Select(v => v.Node).ToArray();
            // Keys and values are paired by index. A missing "values" array counts as zero entries
            // and so fails here too, since Floats has already refused an empty "times".
            if (values.Length != times.Length) throw Bad($"{where}: {times.Length} times but {values.Length} values");
            var path = Str(t, "path", "", where);
            if (euler)
            {
                // Each key is converted by itself, so the track holds orientations and not angles:
                // 0 and 360 degrees about an axis are stored as the same orientation.
                var q = values.Select((v, k) => Mathf.FromEuler(Vec3(v, $"{where}.values[{k}]"))).ToArray();
                clip.AddTrack(new TransformTrack(path, TransformProperty.LocalRotation, times, q.Select(x => new Vector4(x.X, x.Y, x.Z, x.W)).ToArray(), interpolation));
            }
            else if (property == TransformProperty.LocalRotation)
            {
                var q = values.Select((v, k) => Quat(v, $"{where}.values[{k}]")).ToArray();
                clip.AddTrack(new TransformTrack(path, property, times, q, interpolation));
            }
            else
            {
                // Positions and scales have three numbers but a track takes Vector4 values, so w
                // is filled with 0.
                var v3 = values.Select((v, k) => new Vector4(Vec3(v, $"{where}.values[{k}]"), 0)).ToArray();
                clip.AddTrack(new TransformTrack(path, property, times, v3, interpolation));
            }
        }
        foreach (var (e, i) in Items(root, "events"))
        {
            var where = $"events[{i}]";
            // A negative time becomes 0. A time past the end of the clip is kept here;
            // Animator.FireEvents later clamps it to the end of the cycle.
            clip.AddEvent(new AnimationEvent(Math.Max(0f, Num(e, "time", 0f, where)), Str(e, "function", null, where))
            {
                StringParameter = Str(e, "string", "", where),
                FloatParameter = Num(e, "float", 0f, where),
                IntParameter = (int)Num(e, "int", 0f, where),
            });
        }
        // Set after the tracks and events so that an explicit length has the last word. A negative
        // length becomes 0; an absent or null one leaves the clip's Length alone.
        if (root["length"] is not null) clip.Length = Math.Max(0f, Num(root, "length", 0f, "clip"));
        return clip;
    }

    /// <summary>
    /// Checks the target at load time, where the error can name the entry. At run time
    /// Animator.TryTake would only log a warning and not take the transition.
    /// </summary>
    private static string Destination(AnimatorControllerLayer layer, JsonObject t, string where)
    {
        var to = Str(t, "to", null, where);
        if (layer.FindState(to) is null) throw Bad($"{where}: state '{to}' does not exist");
        return to;
    }

    /// <summary>
    /// Reads the fields that ordinary and any-state transitions share. Duration is in seconds and a
    /// negative one becomes 0, which Animator.Begin treats as an immediate switch; offset is the
    /// normalized time at which the target state starts.
    /// </summary>
    private static void Fill(AnimatorTransition transition, JsonObject t, string where)
    {
        transition.Duration = Math.Max(0f, Num(t, "duration", 0.25f, where));
        transition.Offset = Num(t, "offset", 0f, where);
        if (t["exitTime"] is JsonValue) transition.WithExitTime(Num(t, "exitTime", 1f, where));
        foreach (var (c, ci) in Items(t, "conditions"))
        {
            var cw = $"{where}.conditions[{ci}]";
            // The mode defaults to "if", so {"parameter":"jump"} alone means that jump must be
            // non-zero.
            var mode = Str(c, "mode", "if", cw).ToLowerInvariant() switch
            {
                "if" => AnimatorConditionMode.If,
                "ifnot" => AnimatorConditionMode.IfNot,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.Equals,
                "notequal" => AnimatorConditionMode.NotEqual,
                var other => throw Bad($"{cw}: unknown condition mode '{other}'"),
            };
            transition.When(Str(c, "parameter", null, cw), mode, Num(c, "threshold", 0f, cw));
        }
        // Animator.TryTake refuses a transition that has neither, so it could never run. The check
        // comes last because it needs the exit time and conditions read above.
        if (!transition.HasExitTime && transition.Conditions.Count == 0)
            throw Bad($"{where}: a transition needs conditions or an exit time");
    }

    // ---- checked readers --------------------------------------------------------------------------

    private static JsonObject Root(string json, string what)
    {
        // A null text is a caller's mistake and gives ArgumentNullException, not the
        // InvalidDataException used for bad content.
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // Text nested deeper than 32 levels makes the parser throw a JsonException, which is
            // translated below. The Bad thrown here for a non-object is not a JsonException and so
            // passes that catch unchanged.
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 32 }) as JsonObject
                ?? throw Bad($"{what}: the description is not a JSON object");
        }
        catch (JsonException e)
        {
            throw Bad($"{what}: not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// An iterator: its checks run as the caller enumerates, not when the method is called.
    /// </summary>
    private static IEnumerable<(JsonObject Node, int Index)> Items(JsonObject parent, string key)
    {
        var node = parent[key];
        if (node is null) yield break;
        if (node is not JsonArray array) throw Bad($"'{key}' must be an array");
        if (array.Count > MaxItems) throw Bad($"'{key}' has more than {MaxItems} entries");
        for (var i = 0; i < array.Count; i++)
        {
            // An inner array, such as one key of "values", is wrapped as {"array": ...} so that
            // callers always receive an object; Vec3 and Quat unwrap it. The clone is needed
            // because a JsonNode can have only one parent.
            if (array[i] is JsonObject o) yield return (o, i);
            else if (array[i] is JsonArray a) yield return (new JsonObject { ["array"] = a.DeepClone() }, i);
            else throw Bad($"{key}[{i}] must be an object or an array");
        }
    }

    /// <summary>
    /// A null fallback marks the key as required. JSON null counts as missing, while an empty
    /// string is a valid value.
    /// </summary>
    private static string Str(JsonObject o, string key, string? fallback, string where)
    {
        var node = o[key];
        if (node is null) return fallback ?? throw Bad($"{where}: '{key}' is missing");
        if (node is JsonValue v && v.TryGetValue<string>(out var s) && s.Length <= 1024) return s;
        throw Bad($"{where}: '{key}' must be a string (at most 1024 characters)");
    }

    private static float Num(JsonObject o, string key, float fallback, string where)
    {
        var node = o[key];
        if (node is null) return fallback;
        return Finite(node, $"{where}.{key}");
    }

    private static bool Bool(JsonObject o, string key, string where)
    {
        if (o[key] is JsonValue v && v.TryGetValue<bool>(out var b)) return b;
        throw Bad($"{where}: '{key}' must be true or false");
    }

    private static float Finite(JsonNode? node, string where)
    {
        // The bound is tested on the double, before the cast, so the float is always finite. It
        // also keeps the cast of an event's "int" inside the int range.
        if (node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) < 1e9)
            return (float)d;
        throw Bad($"{where}: a finite number is needed");
    }

    private static float[] Floats(JsonNode? node, string where, int? count = null)
    {
        if (node is not JsonArray a || a.Count == 0 || a.Count > MaxItems) throw Bad($"{where}: a non-empty array of numbers is needed");
        if (count is int n && a.Count != n) throw Bad($"{where}: {n} numbers are needed");
        return a.Select((x, i) => Finite(x, $"{where}[{i}]")).ToArray();
    }

    private static Vector3 Vec3(JsonObject wrapped, string where)
    {
        var f = Floats(wrapped["array"], where, 3);
        return new Vector3(f[0], f[1], f[2]);
    }

    private static Vector4 Quat(JsonObject wrapped, string where)
    {
        var f = Floats(wrapped["array"], where, 4);
        var q = new Vector4(f[0], f[1], f[2], f[3]);
        // Normalizing divides by the length, so a zero rotation would turn into NaN. The limit is
        // on the squared length and so refuses lengths below 1e-6; [0,0,0,2] passes and becomes
        // [0,0,0,1].
        if (q.LengthSquared() < 1e-12f) throw Bad($"{where}: a rotation cannot be zero");
        return Vector4.Normalize(q);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside
    /// switch arms and after ??.
    /// </summary>
    private static InvalidDataException Bad(string message) =>
        new(string.Create(CultureInfo.InvariantCulture, $"animation description: {message}"));
}
