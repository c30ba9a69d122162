using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Alphabet;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class AlphabetContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<AlphabetGame>()
            .Register<LetterHandler>()
            .Register<BonusHandler>();
}
