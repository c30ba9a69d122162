/*
 * Runs from a table: each row names a quiz component type, its language lists, the answer fields
 * of a question and the letters allowed as the right answer. Check applies the rows to the slot
 * and prefixes each message from Question with the list and index it came from. Adding a quiz type
 * with the same question shape means adding a row.
 */
using System.Text.Json.Nodes;
using static ArTolvik.Content.Lint.SlotFields;

namespace ArTolvik.Content.Lint;

/// <summary>
/// What the quizzes need of their content: every language list holds at least ten questions, and every question
/// its text and all its answers, with the right one among them.
/// </summary>
public sealed class QuizLint : ILintRule
{
    public const int MinimumQuestions = 10;

    /// <summary>
    /// Empty Letters mean that correctAnswer holds the answer itself, so the letter test is skipped
    /// for that type.
    /// </summary>
    private static readonly (string Type, string[] Lists, string[] Answers, string Letters)[] Quizzes =
    {
        ("GeometriaQuiz", new[] { "englishQuestions", "italianQuestions", "deQuestions", "esQuestions", "frQuestions" }, new[] { "answerA", "answerB", "answerC" }, "abc"),
        ("TennisQuiz", new[] { "englishQuestions" }, new[] { "answerA", "answerB", "answerC", "answerD" }, "abcd"),
        ("ColorMonumentiQuiz", new[] { "questionsEN", "questionsIT", "questionsDE", "questionsFR", "questionsES" }, new[] { "correctAnswer", "wrongAnswer" }, ""),
        ("QuizPerImmagini", new[] { "questionsEN", "questionsIT", "questionsDE", "questionsFR", "questionsES" }, new[] { "correctAnswer", "wrongAnswer" }, ""),
    };

    public string Game => "Quiz";

    public IEnumerable<LintProblem> Check(LintSlot slot)
    {
        var any = false;
        foreach (var (type, lists, answers, letters) in Quizzes)
            foreach (var (path, quiz) in slot.Components(type))
            {
                any = true;
                foreach (var list in lists)
                {
                    // A missing list, or a field that is not an array, reads as empty and is
                    // reported as having 0 questions. A list that is too short still has its
                    // questions checked.
                    var questions = List(quiz, list);
                    if (questions.Count < MinimumQuestions)
                        yield return slot.Problem(path, list, $"{questions.Count} questions; a quiz needs at least {MinimumQuestions}");
                    for (var i = 0; i < questions.Count; i++)
                        foreach (var message in Question(questions[i] as JsonObject, answers, letters, type == "QuizPerImmagini"))
                            yield return slot.Problem(path, $"{list}[{i}]", message);
                }
            }
        if (!any) yield return slot.Problem(slot.Game, "-", "the quiz slot holds no quiz");
    }

    private static IEnumerable<string> Question(JsonObject? q, string[] answers, string letters, bool pictures)
    {
        if (q is null)
        {
            yield return "not a question";
            yield break;
        }
        if (string.IsNullOrWhiteSpace(String(q["question"]))) yield return "the question has no text";
        foreach (var answer in answers)
        {
            var value = q[answer];
            // Picture answers must be objects with an asset value; whether the bundle holds that
            // asset is not looked up here.
            var present = pictures ? IsAsset(value) : !string.IsNullOrWhiteSpace(String(value));
            if (!present) yield return $"answer '{answer}' is missing";
        }
        // The right answer must be a single letter in the same case: with "abc", "b" passes while
        // "B", "d" and "ab" are reported. The length test comes first, so right[0] is read only
        // from a one-character string.
        if (letters.Length > 0 && (String(q["correctAnswer"]) is not { Length: 1 } right || !letters.Contains(right[0])))
            yield return $"the right answer must be one of {string.Join(", ", letters.Select(c => "'" + c + "'"))}";
    }
}
