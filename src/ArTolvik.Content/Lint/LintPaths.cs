using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>Finds the object a template reference names ("Page/Game/Board": child names below the root).</summary>
public static class LintPaths
{
    public static TemplateNode? Find(Template template, string path)
    {
        var node = template.Root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node is null) return null;
        }
        return node;
    }
}
