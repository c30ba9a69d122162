/*
 * Holds a template as a plain, mutable tree that TemplateRegistry later walks to create the real
 * objects. AddChild and AddComponent return the new item, so building code can go on from it.
 * Component type names and field values are only stored here; they are checked when the tree is
 * instantiated.
 */
using System.Numerics;

namespace ArTolvik.Platform.Templates;

/// <summary>One object of a template: placement, flags, components and children.</summary>
public sealed class TemplateNode
{
    public TemplateNode(string name)
    {
        Name = name;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<TemplateComponent> Components { get; } = new();
    public List<TemplateNode> Children { get; } = new();

    public TemplateComponent AddComponent(string type)
    {
        var c = new TemplateComponent(type);
        Components.Add(c);
        return c;
    }

    public TemplateNode AddChild(string name)
    {
        var n = new TemplateNode(name);
        Children.Add(n);
        return n;
    }

    /// <summary>This node and all below it, depth first, parents before children.</summary>
    public IEnumerable<TemplateNode> DepthFirst()
    {
        // The walk is lazy, so adding to a Children list while it is being enumerated makes the
        // caller's loop throw.
        yield return this;
        foreach (var child in Children)
            foreach (var n in child.DepthFirst())
                yield return n;
    }
}
