namespace ArTolvik.Games.Quiz;

/// <summary>What a quiz's clock brought about in one update.</summary>
public enum QuizStep
{
    Nothing,
    NextQuestion,
    Results,
}
