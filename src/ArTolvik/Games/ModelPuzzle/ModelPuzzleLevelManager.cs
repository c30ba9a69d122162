/*
 * Lets the player pick a level and passes the choice to the game. Open refreshes the buttons from
 * stored progress and preselects a level; pressing a button goes through SelectLevel, which only
 * marks it. Play starts nothing until ConfirmSelection hands the marked button to SetLevel, which
 * closes this screen again.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>The level selection: one button per level, each opening when the one before is complete.</summary>
public class ModelPuzzleLevelManager : Component
{
    public ModelPuzzleGame? mainGame;
    public ModelPuzzleLevelButton[] buttons = Array.Empty<ModelPuzzleLevelButton>();
    public Text? levelText;
    public ModelPuzzleLevelButton? selected;
    public CanvasGroup? screen;

    protected override bool WantsFrameCallbacks => false;

    public bool IsOpen => screen is { Alpha: > 0 };

    protected override void Awake()
    {
        // Built in Awake, so the screen exists when the game opens it from its Start; a screen set
        // by the content is kept.
        if (screen is null) Build();
    }

    public void Open()
    {
        PuzzleUi.Show(screen, true);
        UpdateUI();
        ModelPuzzleLevelButton? choice = null;
        // Searched from the end, so the furthest complete level counts. With the first two of four
        // complete, i stops at 1 and the third is chosen; if the last is complete, the index is
        // held there. With none complete the first button is taken.
        for (var i = buttons.Length - 1; i >= 0; i--)
        {
            if (buttons[i].level is not { Completion: > 9 }) continue;
            choice = buttons[Math.Min(i + 1, buttons.Length - 1)];
            break;
        }
        choice ??= buttons.FirstOrDefault();
        if (choice is not null) SelectLevel(choice);
    }

    public void Close() => PuzzleUi.Show(screen, false);

    public void UpdateUI()
    {
        foreach (var b in buttons) b.UpdateState();
    }

    public void SelectLevel(ModelPuzzleLevelButton button)
    {
        selected = button;
        // Clears all buttons first, so that one highlight and one preview remain.
        foreach (var b in buttons) b.Deselect();
        // Shows the button's place in the row, counted from 1, not the level's own levelIndex.
        if (levelText is not null) levelText.Value = LanguageManager.GetText(ModelPuzzleGameInfoManager.LevelKey) + " " + (Array.IndexOf(buttons, button) + 1);
        button.Select();
    }

    public void ConfirmSelection()
    {
        if (selected is not null) mainGame?.SetLevel(selected);
    }

    private void Build()
    {
        var canvas = GameUi.Overlay("PuzzleLevels", Transform, GameUi.SortingOrder + 1);
        var card = GameUi.Card(canvas.Transform, "LevelSelection", new Vector2(1f, 0.5f), new Vector2(500, 520), new Vector2(-270, 6), GameUi.CardWhite, 30);
        screen = PuzzleUi.Group(card);
        levelText = GameUi.Label(card.Transform, "LevelText", "", 38, GameUi.Ink);
        UiKit.Place(levelText, new Vector2(0.5f, 1f), new Vector2(460, 50), new Vector2(0, -40));
        var previewArea = UiKit.Anchored(card.Transform, "PreviewArea", new Vector2(0.5f, 1f), new Vector2(240, 150), new Vector2(0, -155));
        var row = UiKit.Anchored(card.Transform, "LevelRow", new Vector2(0.5f, 0.5f), new Vector2(460, 140), new Vector2(0, -60));
        // Buttons are created in array order, which also sets their place and number; Open relies
        // on the same order to find the next level.
        for (var i = 0; i < buttons.Length; i++) buttons[i].Build(this, row, previewArea, i, buttons.Length);
        GameUi.KeyButton(card.Transform, "ConfirmLevelButton", MainGameUIManager.PlayKey, ConfirmSelection, GameUi.Green, new Vector2(0.5f, 0f), new Vector2(260, 80), new Vector2(0, 60), 38);
        PuzzleUi.Show(screen, false);
    }
}
