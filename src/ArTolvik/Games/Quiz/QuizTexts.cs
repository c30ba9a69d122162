/*
 * Picks quiz wording by language code and fills in numbers with the invariant culture, so the
 * device's regional settings do not alter them. Codes match exactly and in upper case; null, "it"
 * or any unlisted code gets English. The Tennis members take no code because that quiz has a
 * single language.
 */
using System.Globalization;

namespace ArTolvik.Games.Quiz;

/// <summary>The quizzes' own texts per language code: question headers and result messages.</summary>
public static class QuizTexts
{
    /// <summary>
    /// Each prefix ends in a space because Header appends the number directly.
    /// </summary>
    public static string HeaderPrefix(string? code) => code switch
    {
        "IT" => "Domanda ",
        "DE" => "Frage ",
        "ES" => "Demanda ",
        "FR" => "Demande ",
        _ => "Question ",
    };

    /// <summary>"Domanda 4/10" and the like; the quizzes of ten questions.</summary>
    public static string Header(string? code, int number) => HeaderPrefix(code) + number.ToString(CultureInfo.InvariantCulture) + "/10";

    public static string Success(string? code) => code switch
    {
        "IT" => "Molto bene! Hai risposto correttamente a tutte le domande!",
        "DE" => "Sehr gut!Sie haben alle Fragen richtig beantwortet!",
        "ES" => "Muy bien! ¡Respondiste todas las preguntas correctamente!",
        "FR" => "Très bien! Vous avez répondu correctement à toutes les questions!",
        _ => "Very good! You answered correctly to all the questions!",
    };

    /// <summary>
    /// {0} is the number of right answers and {1} the number asked; a translation may move them but
    /// must keep those meanings.
    /// </summary>
    public static string RetryFormat(string? code) => code switch
    {
        "IT" => "Hai risposto correttamente a {0} su {1} domande. Riprova!",
        "DE" => "Du hast richtig geantwortet {0} auf {1} Fragen. Versuchen Sie es erneut!",
        "ES" => "Respondiste correctamente {0} en {1} preguntas. Inténtelo de nuevo!",
        "FR" => "Vous avez répondu correctement {0} sur {1} des questions. Essayez à nouveau!",
        _ => "You answered correctly {0} out of {1} questions. Retry!",
    };

    /// <summary>
    /// For "IT", 7 and 10 this gives "Hai risposto correttamente a 7 su 10 domande. Riprova!".
    /// </summary>
    public static string Retry(string? code, int correct, int asked) => string.Format(CultureInfo.InvariantCulture, RetryFormat(code), correct, asked);

    /// <summary>The English-only quiz numbers its questions without the total.</summary>
    public static string TennisHeader(int number) => "Question " + number.ToString(CultureInfo.InvariantCulture);

    public const string TennisSuccess = "Very good! You answered correctly to all the questions!";

    /// <summary>
    /// Takes the count really asked, which is below ten when the question list is short.
    /// </summary>
    public static string TennisRetry(int correct, int asked) =>
        string.Format(CultureInfo.InvariantCulture, "You answered correctly {0} out of {1} questions, retry!", correct, asked);

    /// <summary>"{0}/{1}" of the two-answer quizzes.</summary>
    public static string Completion(int correct, int total) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", correct, total);
}
