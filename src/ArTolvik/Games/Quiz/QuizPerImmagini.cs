/*
 * Fills the two-answer flow of its base class with pictures, using the slot number to index the
 * overlay's arrays, so a picture and its mark belong to the same button.
 */
using ArTolvik.Games.Frame;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Games.Quiz;

/// <summary>Two pictures per question; a right or wrong mark shows on the pressed picture until the next question.</summary>
public sealed class QuizPerImmagini : TwoAnswerQuizComponent<QuizPerImmagini.Question>
{
    public sealed class Question
    {
        public string question = "";
        public Texture2D? correctAnswer;
        public Texture2D? wrongAnswer;
    }

    protected override bool Pictures => true;

    protected override string QuestionText(Question q) => q.question;

    protected override void FillSlot(int slot, Question q, bool correct)
    {
        // Slots are reused between questions, so caption, background and picture are all set each
        // time.
        Overlay.AnswerTexts[slot].Value = "";
        Overlay.AnswerBackgrounds[slot].Color = Platform.Color.White;
        GameUi.SetPicture(Overlay.AnswerPictures[slot], correct ? q.correctAnswer : q.wrongAnswer);
    }

    protected override void ShowFeedback(int slot, bool right) => (right ? Overlay.RightMarks : Overlay.WrongMarks)[slot].SetActive(true);

    protected override void ClearFeedback()
    {
        // Clears both marks on every slot, so the pressed slot need not be remembered.
        foreach (var mark in Overlay.RightMarks.Concat(Overlay.WrongMarks)) mark.SetActive(false);
    }
}
