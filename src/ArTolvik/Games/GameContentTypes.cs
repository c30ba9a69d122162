using ArTolvik.Platform.Templates;

namespace ArTolvik.Games;

/// <summary>
/// The game components that downloaded content may name, one registration per game so that each game's
/// folder owns its own list.
/// </summary>
public static class GameContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target)
    {
        Frame.FrameContentTypes.Register(target);
        Tabula.TabulaContentTypes.Register(target);
        Tris.TrisContentTypes.Register(target);
        Fifteen.FifteenContentTypes.Register(target);
        ModelPuzzle.ModelPuzzleContentTypes.Register(target);
        Quiz.QuizContentTypes.Register(target);
        HeadBumper.HeadBumperContentTypes.Register(target);
        Alphabet.AlphabetContentTypes.Register(target);
        Alphabet.Text3D.Text3DContentTypes.Register(target);
        Tales.TalesContentTypes.Register(target);
        return target;
    }
}
