using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class ModelPuzzleContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        // The pieces are rigid bodies; the engine's body is allowed here, where content first needs one.
        target.Register<Platform.Physics.Rigidbody>()
            .Register<ModelPuzzleManager>()
            .Register<ModelPuzzlePiece>()
            .Register<PisaTowerPuzzlePiece>()
            .Register<ModelPuzzleGame>()
            .Register<ModelPuzzleLevelManager>()
            .Register<ModelPuzzleLevelButton>()
            .Register<ModelPuzzleLevel>()
            .Register<ModelPuzzleGameInfoManager>()
            .Register<ModelPuzzleBonusWheel>()
            .Register<PuzzleGameQuestionManager>();
}
