using System.Text.Json.Nodes;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>Reading a slot's component fields the way the template loader will: strings, lists, object references.</summary>
public static class SlotFields
{
    public static string? String(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public static JsonArray List(TemplateComponent c, string field) => c.Fields.TryGetValue(field, out var v) && v is JsonArray a ? a : new JsonArray();

    public static string? RefPath(JsonNode? node) => node is JsonObject o && o["ref"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public static bool IsAsset(JsonNode? node) => node is JsonObject o && o["asset"] is JsonValue;

    /// <summary>The object a reference names, from the template's root as the loader resolves it; null when it is not there.</summary>
    public static TemplateNode? Resolve(Template template, string? path)
    {
        if (path is null) return null;
        if (path is "" or ".") return template.Root;
        var node = template.Root;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null) return null;
        }
        return node;
    }

    public static IEnumerable<TemplateComponent> ComponentsBelow(TemplateNode node, string type) =>
        node.DepthFirst().SelectMany(n => n.Components).Where(c => c.Type == type);
}
