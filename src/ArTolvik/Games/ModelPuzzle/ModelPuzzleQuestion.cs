namespace ArTolvik.Games.ModelPuzzle;

/// <summary>One bonus question: the question, its right answer and three wrong ones.</summary>
public sealed class ModelPuzzleQuestion
{
    public string question = "";
    public string correctAnswer = "";
    public string[] wrongAnswers = Array.Empty<string>();
}
