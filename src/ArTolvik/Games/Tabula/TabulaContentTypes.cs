using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Tabula;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class TabulaContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<TabulaGameManager>()
            .Register<TabulaNode>()
            .Register<TabulaBall>();
}
