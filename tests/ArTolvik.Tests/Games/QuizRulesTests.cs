/*
 * Tests the quiz rules: drawing ten questions from a pool, the cooldown after an answer, the texts
 * per language, and the quiz with two answer slots. The quizzes hold no timer; time is a number
 * handed to the answer and update calls, so each test advances its own now by the two-second
 * cooldown. Chance also comes from outside, as a function that draws from a range, which lets a
 * seed or a fixed queue decide the outcome. Questions are small records made by List, whose text
 * shows their language and index.
 */
using ArTolvik.Games.Quiz;

namespace ArTolvik.Tests.Games;

public sealed class QuizRulesTests
{
    /// <summary>
    /// Being a record, Q compares by value. Distinct and Intersect therefore find a repeated
    /// question even when it comes from a list built anew.
    /// </summary>
    private sealed record Q(string Text, char Correct);

    /// <summary>
    /// The right answers cycle through a, b and c: question 4 of "EN" is EN4 with the answer b.
    /// </summary>
    private static List<Q> List(string language, int count) =>
        Enumerable.Range(0, count).Select(i => new Q(language + i, "abc"[i % 3])).ToList();

    /// <summary>
    /// The lower bound is included and the upper one is not, as in Random.Next. Every call starts a
    /// new generator, so two draws with the same seed would follow the same sequence; the tests
    /// shift the seed for the second draw.
    /// </summary>
    private static Func<int, int, int> Seeded(int seed)
    {
        var r = new Random(seed);
        return (a, b) => r.Next(a, b);
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void The_second_quiz_refills_at_fourteen_left(int listSize, bool secondAsksOthers)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            // With 24 questions the first draw leaves 14, the pool is refilled to 24, and the
            // second draw leaves 14 again; without a refill it would be 4. With 25 questions 15
            // are left, no refill happens, and the second ten must all be new.
            var pool = new QuizPool<Q>();
            var list = List("EN", listSize);
            var first = pool.DrawTen("EN", list, Seeded(seed));
            Assert.Equal(listSize - 10, pool.Count);
            var second = pool.DrawTen("EN", list, Seeded(seed + 1000));
            Assert.Equal(10, first.Distinct().Count());
            Assert.Equal(10, second.Distinct().Count());
            if (secondAsksOthers) Assert.Empty(first.Intersect(second));
            else Assert.Equal(listSize - 10, pool.Count);
        }
    }

    [Fact]
    public void A_refill_can_repeat_the_first_quiz_but_a_quiz_never_repeats_itself()
    {
        var repeats = 0;
        for (var seed = 0; seed < 100; seed++)
        {
            var pool = new QuizPool<Q>();
            var list = List("EN", 24);
            var first = pool.DrawTen("EN", list, Seeded(seed));
            var second = pool.DrawTen("EN", list, Seeded(seed + 7));
            // One pair of quizzes might share nothing by chance, so the overlap is added up over
            // 100 seeds. Ten out of 24 drawn twice share about 10 * 10 / 24, or four, questions on
            // average.
            repeats += first.Intersect(second).Count();
        }
        Assert.True(repeats > 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    [InlineData(10, 10)]
    public void A_short_list_gives_a_short_quiz_instead_of_drawing_from_nothing(int listSize, int asked)
    {
        var quiz = new TenQuestionQuiz<Q>(q => q.Correct);
        // ResetAll returns whether there is anything to ask. With an empty list it returns false
        // and the quiz goes straight to its results, so no question is ever current.
        var any = quiz.ResetAll("DE", List("DE", listSize), Seeded(3));
        Assert.Equal(asked, quiz.tenQuestions.Count);
        Assert.Equal(asked > 0, any);
        Assert.Equal(asked == 0, quiz.ShowingResults);
    }

    [Fact]
    public void A_language_change_refills_the_pool_in_the_new_language()
    {
        var pool = new QuizPool<Q>();
        // This leaves 30 English questions, well above the refill mark, so only the change of
        // language can cause the refill. The final count of 30 shows that the old questions were
        // replaced: adding to them would leave 60.
        pool.DrawTen("EN", List("EN", 40), Seeded(1));
        var german = pool.DrawTen("DE", List("DE", 40), Seeded(2));
        Assert.All(german, q => Assert.StartsWith("DE", q.Text));
        Assert.Equal("DE", pool.Language);
        Assert.Equal(30, pool.Count);
    }

    [Fact]
    public void Answers_during_the_cooldown_are_ignored_and_ten_lead_to_the_results()
    {
        var quiz = new TenQuestionQuiz<Q>(q => q.Correct);
        quiz.ResetAll("EN", List("EN", 30), Seeded(5));
        var now = 0.0;
        for (var i = 0; i < 10; i++)
        {
            var q = quiz.Current!;
            // Answer returns null only when it is ignored; a wrong answer such as 'z' still counts
            // as given. The second call, a second later, carries the right letter, so if the
            // cooldown let it through, the last three questions would lift the score above 7.
            Assert.True(quiz.Answer(i < 7 ? q.Correct : 'z', now) is not null);
            Assert.Null(quiz.Answer(q.Correct, now + 1));
            Assert.Equal(QuizStep.Nothing, quiz.Update(now + 1.99));
            // The assignment inside the call moves now to the end of the cooldown, which is also
            // when the next question is answered. The tenth step gives Results instead of
            // NextQuestion.
            Assert.Equal(i < 9 ? QuizStep.NextQuestion : QuizStep.Results, quiz.Update(now += 2));
        }
        Assert.Equal(7, quiz.correctAnswers);
        Assert.False(quiz.AllCorrect);
        Assert.Null(quiz.Answer('a', now));
        Assert.Equal("You answered correctly 7 out of 10 questions. Retry!", QuizTexts.Retry("EN", quiz.correctAnswers, quiz.tenQuestions.Count));
    }

    /// <summary>
    /// Codes without a text of their own, here PT and null, fall back to English.
    /// </summary>
    [Theory]
    [InlineData("IT", 1, "Domanda 1/10")]
    [InlineData("DE", 4, "Frage 4/10")]
    [InlineData("ES", 10, "Demanda 10/10")]
    [InlineData("FR", 2, "Demande 2/10")]
    [InlineData("EN", 3, "Question 3/10")]
    [InlineData("PT", 3, "Question 3/10")]
    [InlineData(null, 5, "Question 5/10")]
    public void Headers_per_language(string? code, int number, string expected) => Assert.Equal(expected, QuizTexts.Header(code, number));

    [Theory]
    [InlineData("IT", "Molto bene! Hai risposto correttamente a tutte le domande!", "Hai risposto correttamente a 7 su 10 domande. Riprova!")]
    [InlineData("DE", "Sehr gut!Sie haben alle Fragen richtig beantwortet!", "Du hast richtig geantwortet 7 auf 10 Fragen. Versuchen Sie es erneut!")]
    [InlineData("ES", "Muy bien! ¡Respondiste todas las preguntas correctamente!", "Respondiste correctamente 7 en 10 preguntas. Inténtelo de nuevo!")]
    [InlineData("FR", "Très bien! Vous avez répondu correctement à toutes les questions!", "Vous avez répondu correctement 7 sur 10 des questions. Essayez à nouveau!")]
    [InlineData("EN", "Very good! You answered correctly to all the questions!", "You answered correctly 7 out of 10 questions. Retry!")]
    [InlineData("XX", "Very good! You answered correctly to all the questions!", "You answered correctly 7 out of 10 questions. Retry!")]
    public void Result_texts_per_language(string code, string success, string retry)
    {
        // The texts are compared character by character, spaces and punctuation included, so a
        // change to QuizTexts needs the same change in these rows.
        Assert.Equal(success, QuizTexts.Success(code));
        Assert.Equal(retry, QuizTexts.Retry(code, 7, 10));
    }

    [Fact]
    public void The_english_only_quiz_has_its_own_header_and_retry()
    {
        Assert.Equal("Question 4", QuizTexts.TennisHeader(4));
        Assert.Equal("You answered correctly 3 out of 10 questions, retry!", QuizTexts.TennisRetry(3, 10));
        Assert.Equal("3/12", QuizTexts.Completion(3, 12));
    }

    /// <summary>
    /// A language missing from sizes gets as many questions as "EN", so "EN" must be present
    /// whenever a language is left out.
    /// </summary>
    private static TwoAnswerQuiz<Q> TwoAnswer(Dictionary<string, int> sizes, int seed = 1) =>
        new(code => List(code, sizes.TryGetValue(code, out var n) ? n : sizes["EN"]), Seeded(seed));

    [Fact]
    public void A_language_switch_keeps_the_question_number_and_the_score()
    {
        var quiz = TwoAnswer(new() { ["EN"] = 12, ["IT"] = 12 });
        quiz.StartQuiz();
        var now = 0.0;
        for (var i = 0; i < 3; i++)
        {
            quiz.GiveAnswer(quiz.CorrectInSlot1 ? 1 : 0, now);
            quiz.Update(now += 2);
        }
        quiz.SetLanguage("IT");
        // The question number counts from zero: after three answers it is 3, the fourth question.
        // IT3 at that place shows that this quiz asks its list in order.
        Assert.Equal(3, quiz.currentQuestion);
        Assert.Equal(3, quiz.correctlyAnswered);
        Assert.Equal("IT3", quiz.Current!.Text);
        Assert.True(quiz.canAnswer);
    }

    [Fact]
    public void Switching_to_a_shorter_list_or_after_the_result_never_reads_past_the_end()
    {
        var quiz = TwoAnswer(new() { ["EN"] = 12, ["FR"] = 4 });
        quiz.StartQuiz();
        var now = 0.0;
        for (var i = 0; i < 6; i++)
        {
            quiz.GiveAnswer(0, now);
            quiz.Update(now += 2);
        }
        // Six questions are done and the French list has four, so number 6 has no question:
        // Current is null and answers are ignored until StartQuiz begins again, still in French.
        quiz.SetLanguage("FR");
        Assert.Null(quiz.Current);
        Assert.Null(quiz.GiveAnswer(0, now));
        quiz.StartQuiz();
        for (var i = 0; i < 4; i++)
        {
            quiz.GiveAnswer(quiz.CorrectInSlot1 ? 1 : 0, now);
            quiz.Update(now += 2);
        }
        Assert.True(quiz.Succeeded);
        // The list grows from four to twelve, but a finished quiz stays finished; the longer list
        // must not open a fifth question.
        quiz.SetLanguage("EN");
        Assert.True(quiz.Finished);
        Assert.Null(quiz.Current);
    }

    [Fact]
    public void The_last_answer_waits_two_seconds_then_the_completion_text_counts_the_list()
    {
        var quiz = TwoAnswer(new() { ["EN"] = 10 });
        quiz.StartQuiz();
        var now = 0.0;
        for (var i = 0; i < 10; i++)
        {
            // The first answer deliberately picks the wrong slot and the other nine the right one,
            // hence 9/10 and a quiz that is finished but not succeeded.
            Assert.NotNull(quiz.GiveAnswer(i == 0 ? (quiz.CorrectInSlot1 ? 0 : 1) : (quiz.CorrectInSlot1 ? 1 : 0), now));
            Assert.Null(quiz.GiveAnswer(0, now + 0.5));
            Assert.Equal(QuizStep.Nothing, quiz.Update(now + 1.9));
            quiz.Update(now += 2);
        }
        Assert.True(quiz.Finished);
        Assert.False(quiz.Succeeded);
        Assert.Equal("9/10", quiz.CompletionText);
    }

    [Fact]
    public void The_right_answer_slot_follows_the_draw()
    {
        // Each question takes one draw, and the drawn number is the slot of the right answer. The
        // queue holds just two, so an extra draw would throw on the empty queue.
        var draws = new Queue<int>(new[] { 1, 0 });
        var quiz = new TwoAnswerQuiz<Q>(c => List(c, 10), (_, _) => draws.Dequeue());
        quiz.StartQuiz();
        Assert.True(quiz.CorrectInSlot1);
        Assert.True(quiz.GiveAnswer(1, 0));
        quiz.Update(2);
        Assert.False(quiz.CorrectInSlot1);
    }
}
