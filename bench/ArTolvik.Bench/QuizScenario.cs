using ArTolvik.Games.Quiz;
using ArTolvik.Platform;

namespace ArTolvik.Bench;

/// <summary>The Italy quiz on its page: an answer every second and a new quiz after the result.</summary>
public sealed class QuizScenario : IGameScenario
{
    private GeometriaQuiz? quiz;

    public string Game => "quiz";

    public string Item => "QuizItalia";

    public void Begin(GameObject slot)
    {
        quiz = slot.GetComponent<GeometriaQuiz>();
        quiz?.ResetAll();
    }

    public string? Frame(GameObject slot, int measuredFrame, int measuredFrames)
    {
        if (quiz is null || measuredFrame % 60 != 0) return null;
        if (quiz.Flow.ShowingResults) quiz.ResetAll();
        else quiz.Answer(measuredFrame % 120 == 0 ? "a" : "b");
        return null;
    }

    public IEnumerable<(string Key, string Value)> Extra(bool quick) => Array.Empty<(string, string)>();
}
