namespace ArTolvik.Games.Quiz;

/// <summary>Which of a quiz's five lists a language code picks: "IT", "DE", "ES", "FR", and English for any other code.</summary>
public static class QuizLanguage
{
    public static string Normalise(string? code) => code is "IT" or "DE" or "ES" or "FR" ? code : "EN";

    public static T Pick<T>(string? code, T english, T italian, T german, T spanish, T french) => code switch
    {
        "IT" => italian,
        "DE" => german,
        "ES" => spanish,
        "FR" => french,
        _ => english,
    };
}
