/*
 * Converts between JSON text and a tree of TemplateNode objects without creating any content
 * objects. Parse checks the outer document, then ParseNode walks the tree recursively, enforcing
 * the depth and count limits. ToJson goes the other way through NodeToJson, leaving out values
 * equal to their defaults. The defaults on the two sides must therefore agree, or a template
 * changes when it is saved and read again. Malformed content is reported as a TemplateException
 * naming the template where a name is known.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ArTolvik.Platform.Templates;

/// <summary>
/// A content object tree described as data. It is only ever turned into objects through a
/// <see cref="TemplateRegistry"/>, which knows the component types content may use.
/// </summary>
public sealed class Template
{
    public const int FormatVersion = 1;
    public const int MaxNodes = 20_000;
    public const int MaxDepth = 64;

    public Template(string name, TemplateNode root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }
    public TemplateNode Root { get; }

    public static Template Parse(string json, string? fallbackName = null)
    {
        JsonNode? doc;
        try
        {
            // A nested node costs two JSON levels, its children array and its object, so a node at
            // depth 64 sits at level 130. The limit of 64 * 3 + 16 = 208 leaves room for field
            // values and lets ParseNode report a slightly too deep tree itself.
            doc = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth * 3 + 16 });
        }
        catch (JsonException e)
        {
            throw new TemplateException($"template '{fallbackName}' is not valid JSON: {e.Message}", e);
        }
        if (doc is not JsonObject obj) throw new TemplateException($"template '{fallbackName}' is not a JSON object");
        // A missing or non-integer format counts as the current one; only a different integer is
        // refused.
        var format = obj["format"] is JsonValue fv && fv.TryGetValue<int>(out var f) ? f : FormatVersion;
        if (format != FormatVersion) throw new TemplateException($"template '{fallbackName}' has unsupported format {format}");
        // An empty or non-string name falls back to fallbackName, and parsing fails only if that
        // is empty too.
        var name = obj["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) && n.Length > 0 ? n : fallbackName;
        if (string.IsNullOrEmpty(name)) throw new TemplateException("template has no name");
        if (obj["root"] is not JsonObject rootObj) throw new TemplateException($"template '{name}' has no root object");
        // Passed by reference through the whole recursion, so the limit covers the entire tree
        // rather than one branch.
        var count = 0;
        return new Template(name, ParseNode(rootObj, name, 0, ref count));
    }

    public string ToJson()
    {
        var obj = new JsonObject
        {
            ["format"] = FormatVersion,
            ["name"] = Name,
            ["root"] = NodeToJson(Root),
        };
        return obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static TemplateNode ParseNode(JsonObject obj, string template, int depth, ref int count)
    {
        // The root has depth 0, so depths 0 to 64 pass and 65 throws.
        if (depth > MaxDepth) throw new TemplateException($"template '{template}' is nested too deeply");
        // Counted before the node is built: number 20,000 passes and 20,001 throws.
        if (++count > MaxNodes) throw new TemplateException($"template '{template}' has too many objects");
        // Name, tag, layer and active are lenient: a missing or wrongly typed value gives the
        // default, and a node is inactive only on an explicit false.
        var name = obj["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : "";
        var node = new TemplateNode(name)
        {
            Tag = obj["tag"] is JsonValue tv && tv.TryGetValue<string>(out var t) ? t : "",
            Layer = obj["layer"] is JsonValue lv && lv.TryGetValue<int>(out var l) ? l : 0,
            Active = obj["active"] is not JsonValue av || !av.TryGetValue<bool>(out var a) || a,
        };
        // Anything but an array is ignored here, leaving the node's initial value, but an array
        // with the wrong length or content throws.
        if (obj["position"] is JsonArray p) node.Position = ReadVector3(p, template, "position");
        if (obj["scale"] is JsonArray s) node.Scale = ReadVector3(s, template, "scale");
        if (obj["rotation"] is JsonArray r)
        {
            var v = ReadFloats(r, template, "rotation");
            // Three numbers are degrees about X, Y and Z, reordered because the call takes yaw (Y)
            // first: [0, 90, 0] gives a quarter turn about Y. Four are a quaternion in X, Y, Z, W
            // order, scaled to unit length, so [0, 0, 0, 2] becomes the identity.
            node.Rotation = v.Length switch
            {
                3 => Quaternion.CreateFromYawPitchRoll(Deg(v[1]), Deg(v[0]), Deg(v[2])),
                4 => Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])),
                _ => throw new TemplateException($"template '{template}': rotation of '{name}' needs 3 or 4 numbers"),
            };
        }
        if (obj["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                // Stricter than the node's own values: one entry without a non-empty string type
                // rejects the whole template.
                if (c is not JsonObject co || co["type"] is not JsonValue typeValue || !typeValue.TryGetValue<string>(out var type) || type.Length == 0)
                    throw new TemplateException($"template '{template}': a component of '{name}' has no type");
                var component = node.AddComponent(type);
                if (co["fields"] is JsonObject fields)
                    foreach (var (key, value) in fields)
                        component.Fields[key] = value?.DeepClone();
            }
        }
        if (obj["children"] is JsonArray children)
            foreach (var child in children)
            {
                if (child is not JsonObject childObj) throw new TemplateException($"template '{template}': a child of '{name}' is not an object");
                node.Children.Add(ParseNode(childObj, template, depth + 1, ref count));
            }
        return node;
    }

    /// <summary>
    /// Omitted position, rotation and scale rely on a new TemplateNode starting at zero, identity
    /// and one.
    /// </summary>
    private static JsonObject NodeToJson(TemplateNode node)
    {
        var obj = new JsonObject { ["name"] = node.Name };
        if (node.Tag.Length > 0) obj["tag"] = node.Tag;
        if (node.Layer != 0) obj["layer"] = node.Layer;
        if (!node.Active) obj["active"] = false;
        if (node.Position != Vector3.Zero) obj["position"] = new JsonArray(node.Position.X, node.Position.Y, node.Position.Z);
        // Rotation is written as a quaternion, so a template read with three angles is saved with
        // four numbers.
        if (node.Rotation != Quaternion.Identity) obj["rotation"] = new JsonArray(node.Rotation.X, node.Rotation.Y, node.Rotation.Z, node.Rotation.W);
        if (node.Scale != Vector3.One) obj["scale"] = new JsonArray(node.Scale.X, node.Scale.Y, node.Scale.Z);
        if (node.Components.Count > 0)
        {
            var comps = new JsonArray();
            foreach (var c in node.Components)
            {
                var fields = new JsonObject();
                // Cloned because a value that already has a parent cannot be added to a second
                // object.
                foreach (var (key, value) in c.Fields) fields[key] = value?.DeepClone();
                comps.Add(new JsonObject { ["type"] = c.Type, ["fields"] = fields });
            }
            obj["components"] = comps;
        }
        if (node.Children.Count > 0)
        {
            var children = new JsonArray();
            foreach (var child in node.Children) children.Add(NodeToJson(child));
            obj["children"] = children;
        }
        return obj;
    }

    /// <summary>
    /// Converts degrees to radians: 180 gives pi.
    /// </summary>
    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static Vector3 ReadVector3(JsonArray a, string template, string what)
    {
        var v = ReadFloats(a, template, what);
        if (v.Length != 3) throw new TemplateException($"template '{template}': {what} needs 3 numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Returns as many floats as the array holds, none for an empty one; callers check the length.
    /// </summary>
    private static float[] ReadFloats(JsonArray a, string template, string what)
    {
        var result = new float[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            // Null, text, nested values and numbers that read as infinity are refused, so one bad
            // element fails the template.
            if (a[i] is not JsonValue v || !v.TryGetValue<double>(out var d) || !double.IsFinite(d))
                throw new TemplateException($"template '{template}': {what} holds a value that is not a number");
            result[i] = (float)d;
        }
        return result;
    }
}
