using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class ModelPuzzleContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) => target;
}
