/*
 * Shows one level's state on the selection screen and reports a press to the level manager. The
 * manager calls Build once to create the button, stars and preview, then UpdateState to read the
 * stored progress, and Select or Deselect as the choice moves. The button keeps no progress of its
 * own, so UpdateState has to run again after progress changes.
 */
using System.Numerics;
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>One level on the selection screen: open once the level before it is complete, with its best stars.</summary>
public class ModelPuzzleLevelButton : Component
{
    public ModelPuzzleLevelButton? PreviouslevelButton;
    public ModelPuzzleLevel? level;
    public Button? levelButton;
    public GameObject? star1;
    public GameObject? star2;
    public GameObject? star3;
    public Image? preview;
    public Texture2D? previewPicture;
    public Color normal = GameUi.Blue;
    public Color selected = GameUi.Orange;

    protected override bool WantsFrameCallbacks => false;

    public bool Interactable => levelButton?.Interactable ?? false;

    public void UpdateState()
    {
        // Without a predecessor, as for a first level, the button is open; otherwise the level
        // before needs more than 9 completion points.
        var open = PreviouslevelButton?.level is not { } previous || previous.Completion > 9;
        if (levelButton is not null) levelButton.Interactable = open;
        var best = level?.StarsObtained ?? 0;
        // Stars are cumulative: a best of 2 lights the first two. A locked level shows none, even
        // if some are stored.
        star1?.SetActive(open && best > 0);
        star2?.SetActive(open && best > 1);
        star3?.SetActive(open && best > 2);
    }

    public void Select()
    {
        if (levelButton?.TargetGraphic is Image image) image.Color = selected;
        preview?.GameObject.SetActive(true);
    }

    public void Deselect()
    {
        if (levelButton?.TargetGraphic is Image image) image.Color = normal;
        preview?.GameObject.SetActive(false);
    }

    /// <summary>Its button on the selection screen, at its place in the row.</summary>
    public void Build(ModelPuzzleLevelManager manager, Transform row, Transform previewArea, int position, int count)
    {
        // Centres the row around zero in steps of 150: four buttons stand at -225, -75, 75 and
        // 225, a single one at 0.
        var x = (position - (count - 1) / 2f) * 150;
        levelButton = GameUi.Button(row, "LevelButton" + (position + 1), (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => manager.SelectLevel(this), normal, new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(x, 0), 54);
        var stars = PuzzleUi.Row(levelButton.Transform, "Star", 3, new Vector2(0.5f, 0f), 22, 6, new Vector2(0, -16), PuzzleUi.StarYellow);
        (star1, star2, star3) = (stars[0], stars[1], stars[2]);
        preview = GameUi.Picture(previewArea, "Preview" + (position + 1), previewPicture, new Vector2(0.5f, 0.5f), new Vector2(240, 150), Vector2.Zero);
        // Previews share one area at the same spot, so each stays hidden until Select shows it.
        preview.GameObject.SetActive(false);
    }
}
