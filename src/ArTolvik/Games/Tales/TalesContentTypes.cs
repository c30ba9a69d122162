using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Tales;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class TalesContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) => target;
}
