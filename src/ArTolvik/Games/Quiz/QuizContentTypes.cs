using ArTolvik.Platform.Templates;

namespace ArTolvik.Games.Quiz;

/// <summary>The components of this game that downloaded content may name.</summary>
public static class QuizContentTypes
{
    public static TemplateRegistry Register(TemplateRegistry target) =>
        target.Register<GeometriaQuiz>()
            .Register<TennisQuiz>()
            .Register<ColorMonumentiQuiz>()
            .Register<QuizPerImmagini>();
}
