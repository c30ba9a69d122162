using System.Text.Json.Nodes;

namespace ArTolvik.Platform.Templates;

/// <summary>One component of a template object: a registered type name and the values of its fields.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(string type)
    {
        Type = type;
    }

    public string Type { get; }

    /// <summary>Field name to value. Values are JSON: numbers, strings, booleans, arrays (vectors, lists),
    /// {"asset": name} for an asset of the bundle, {"ref": path} for an object of the same template.</summary>
    public Dictionary<string, JsonNode?> Fields { get; } = new(StringComparer.Ordinal);

    public TemplateComponent Set(string field, JsonNode? value)
    {
        Fields[field] = value;
        return this;
    }

    public static JsonObject Asset(string name) => new() { ["asset"] = name };
    public static JsonObject Ref(string path) => new() { ["ref"] = path };
}
