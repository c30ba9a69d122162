/*
 * Supplies the text and colours for a quiz with two answers, while the base class runs the
 * questions. FillSlot writes an answer into its slot, ShowFeedback colours the pressed slot, and
 * ClearFeedback puts the idle colours back.
 */
using ArTolvik.Games.Frame;
using ArTolvik.Platform;

namespace ArTolvik.Games.Quiz;

/// <summary>Two text answers per question; the pressed answer's button turns the right or the wrong colour.</summary>
public sealed class ColorMonumentiQuiz : TwoAnswerQuizComponent<ColorMonumentiQuiz.Question>
{
    public sealed class Question
    {
        public string question = "";
        public string correctAnswer = "";
        public string wrongAnswer = "";
    }

    public Color correctColor = GameUi.Green;
    public Color wrongColor = GameUi.Red;
    public Color transparentColor = new(0, 0, 0, 0);

    private static readonly Color[] Idle = { GameUi.Blue, GameUi.Purple };

    protected override bool Pictures => false;

    protected override string QuestionText(Question q) => q.question;

    protected override void FillSlot(int slot, Question q, bool correct)
    {
        Overlay.AnswerTexts[slot].Value = correct ? q.correctAnswer : q.wrongAnswer;
        // The answers are text alone, so the slot's picture is made fully transparent.
        Overlay.AnswerPictures[slot].Color = transparentColor;
    }

    protected override void ShowFeedback(int slot, bool right) => Overlay.AnswerBackgrounds[slot].Color = right ? correctColor : wrongColor;

    protected override void ClearFeedback()
    {
        // Idle is indexed by slot, so it needs a colour for both.
        for (var i = 0; i < 2; i++) Overlay.AnswerBackgrounds[i].Color = Idle[i];
    }
}
