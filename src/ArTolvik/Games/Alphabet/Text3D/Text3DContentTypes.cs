using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Alphabet.Text3D;

/// <summary>The 3D text writer and the small page helpers that downloaded content may name.</summary>
public static class Text3DContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<ModelCharacterManager>()
            .Register<ModelCharacterDatabase>()
            .Register<CharModelProperties>()
            .Register<SharkSound>()
            .Register<RandomizeButtonPosition>()
            .Register<SharkPageButtons>();
}
