using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Tris;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class TrisContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<TrisGame>().Register<TrisCell>();
}
