using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Fifteen;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class FifteenContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) => target;
}
