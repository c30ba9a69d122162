using System.Text.Json.Nodes;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>Reads reference values ({"ref": path}) of a template the way instantiation resolves them: paths from the root.</summary>
public sealed class TemplateRefs
{
    private readonly Dictionary<string, TemplateNode> byPath = new(StringComparer.Ordinal);

    public TemplateRefs(Template template)
    {
        foreach (var child in template.Root.Children) Walk(child, child.Name);
    }

    private void Walk(TemplateNode node, string path)
    {
        byPath.TryAdd(path, node);
        foreach (var child in node.Children) Walk(child, path + "/" + child.Name);
    }

    /// <summary>The path a value refers to, or null when it is no reference.</summary>
    public static string? PathOf(JsonNode? value) =>
        value is JsonObject o && o.Count == 1 && o["ref"] is JsonValue v && v.TryGetValue<string>(out var path) ? path : null;

    /// <summary>The object a reference value points at, or null when it points nowhere.</summary>
    public TemplateNode? Resolve(JsonNode? value) => PathOf(value) is { } path && byPath.TryGetValue(path, out var node) ? node : null;

    /// <summary>The entries of a list field (none when the field is missing or no list).</summary>
    public static IReadOnlyList<JsonNode?> List(TemplateComponent component, string field) =>
        component.Fields.TryGetValue(field, out var value) && value is JsonArray a ? a.ToList() : Array.Empty<JsonNode?>();
}
