/*
 * Builds the interface of the tile game in code and switches which parts of it are visible. Awake
 * calls BuildInterface once, after the levels table and the progress are ready, and the builders
 * store what they make in fields that the game logic reads later. After that the Show methods turn
 * finished objects on and off: level selection, then the playing bar, then a won or lost card. The
 * level buttons follow levelIndex and the unlock rule through RefreshLevelButtons and
 * HighlightLevelButton. The picture and photo panels are run by their own components, which
 * receive their references here and are then closed.
 */
using System.Numerics;
using ArTolvik.Colouring;
using ArTolvik.Games.Kit;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;

namespace ArTolvik.Games.Fifteen;

public partial class GiocoDelQuindiciManager
{
    /// <summary>
    /// Every screen is built under this area, so fitting it once in Start places them all inside
    /// the drawable part.
    /// </summary>
    public RectTransform? uiRect;
    public CanvasScaler? scaler;
    public GameObject? levelScreen;
    public GameObject? topMenu;
    /// <summary>
    /// One switch for both bonus buttons: StartGame turns it off for the shuffle, SetupGame turns
    /// it on when the clock starts, and OnPuzzleSolved turns it off again. Each button's own
    /// Interactable flag separately says whether the level still offers that bonus.
    /// </summary>
    public CanvasGroup? topMenuCGroup;
    public GameObject? topMenuLevels;
    public GameObject? lockedBonusMenu;
    public GameObject? unlockedBonusMenu;
    public GameObject? openBonusMenu;
    public GameObject? levelBaseInterface;
    public GameObject? levelWonInterface;
    public GameObject? levelLostInterface;
    /// <summary>
    /// The three star fields hold the gold stars; the grey ones beneath them stay visible and need
    /// no field.
    /// </summary>
    public GameObject? star0;
    public GameObject? star1;
    public GameObject? star2;
    public Text? levelText;
    public Text? timer;
    public Button? extraTimeButton;
    public Button? solvePuzzleButton;
    /// <summary>
    /// A button's position in this list is its level index, which the unlock check and the
    /// highlight both rely on.
    /// </summary>
    public List<Button> levelButtons = new();

    private Text? extraTimeLabel;
    private Text? chosenLevelText;
    private Canvas? canvas;

    /// <summary>
    /// Needs a filled levels array, because the level card gets one button per entry. SetLevel and
    /// RefreshLevelButtons must run afterwards, since they write into the labels and buttons made
    /// here.
    /// </summary>
    partial void BuildInterface()
    {
        canvas = KidsUi.Canvas("FifteenCanvas", Transform);
        scaler = canvas.GetComponent<CanvasScaler>();
        uiRect = UiFactory.CreateStretched("FifteenArea", canvas.Transform);

        levelScreen = UiFactory.CreateStretched("LevelScreen", uiRect).GameObject;
        BuildLevelTopBar(levelScreen.Transform);
        BuildLevelCard(levelScreen.Transform);
        BuildPlayingBar(uiRect);
        levelWonInterface = BuildResultCard("LevelWon", KidsUi.Grass, "fifteen_won", won: true).GameObject;
        levelLostInterface = BuildResultCard("LevelLost", KidsUi.Berry, "fifteen_lost", won: false).GameObject;
        // Both panels take levelScreen as their defaultButtons, so they can only be built once it
        // exists.
        BuildPicturePanel();
        BuildPhotoPanel();
    }

    private void BuildLevelTopBar(Transform parent)
    {
        var bar = KidsUi.Card("TopMenuLevels", parent, new Color(0.11f, 0.12f, 0.23f, 0.82f));
        KidsUi.Place(bar.RectTransform, new Vector2(0.5f, 0), new Vector2(640, 84), new Vector2(0, 14));
        topMenuLevels = bar.GameObject;
        var title = KidsUi.Label("Title", bar.Transform, "fifteen_title", "", 30, Color.White, TextAnchor.MiddleLeft);
        KidsUi.Place(title.RectTransform, new Vector2(0, 0.5f), new Vector2(260, 60), new Vector2(24, 0), new Vector2(0, 0.5f));
        // The lambda looks up background at the click, so without one the button simply does
        // nothing.
        var picture = KidsUi.Button("PictureButton", bar.Transform, KidsUi.Sky, "fifteen_picture", "", 22, () => background?.OpenPanel());
        KidsUi.Place((RectTransform)picture.Transform, new Vector2(1, 0.5f), new Vector2(160, 60), new Vector2(-190, 0), new Vector2(1, 0.5f));
        var photo = KidsUi.Button("PhotoButton", bar.Transform, KidsUi.Grape, "fifteen_photo", "", 22, () => photoPanel?.OpenPanel());
        KidsUi.Place((RectTransform)photo.Transform, new Vector2(1, 0.5f), new Vector2(160, 60), new Vector2(-14, 0), new Vector2(1, 0.5f));
    }

    private void BuildLevelCard(Transform parent)
    {
        var card = KidsUi.Card("LevelBase", parent);
        KidsUi.Place(card.RectTransform, new Vector2(1, 0.5f), new Vector2(380, 470), new Vector2(-24, -20), new Vector2(1, 0.5f));
        levelBaseInterface = card.GameObject;
        var heading = KidsUi.Label("Heading", card.Transform, "fifteen_choose_level", "", 28, UiTheme.Ink);
        KidsUi.Place(heading.RectTransform, new Vector2(0.5f, 1), new Vector2(340, 50), new Vector2(0, -18));
        int columns = 3;
        for (int i = 0; i < levels.Length; i++)
        {
            // The click handler needs its own copy: a for loop shares one i among its lambdas, and
            // after the loop each click would see levels.Length.
            int level = i;
            // The colours repeat when there are more levels than tile colours. The click checks
            // the unlock rule itself and only selects the level; the play button starts it.
            var b = KidsUi.Button("Level_" + (i + 1), card.Transform, UiTheme.TileColours[i % UiTheme.TileColours.Length], null, (i + 1).ToString(), 40,
                () => { if (IsLevelUnlocked(level)) SetLevel(level); });
            // Centres the three columns around zero: the column number minus 1, times 108, gives
            // -108, 0 and 108. Buttons 92 wide then stand 16 apart.
            float x = (i % columns - (columns - 1) / 2f) * 108;
            // The integer division gives the row, so levels 0 to 2 sit at -96 and levels 3 to 5 at
            // -204. Index 4, for example, lands at x 0, y -204.
            float y = -96 - (i / columns) * 108;
            KidsUi.Place((RectTransform)b.Transform, new Vector2(0.5f, 1), new Vector2(92, 92), new Vector2(x, y), new Vector2(0.5f, 0.5f));
            levelButtons.Add(b);
        }
        // Stays empty until Awake calls SetLevel, which fills it through HighlightLevelButton.
        chosenLevelText = KidsUi.Label("ChosenLevel", card.Transform, null, "", 26, UiTheme.InkSoft);
        KidsUi.Place(chosenLevelText.RectTransform, new Vector2(0.5f, 0), new Vector2(320, 40), new Vector2(0, 112));
        var play = KidsUi.Button("PlayButton", card.Transform, KidsUi.Grass, "fifteen_play", "", 34, StartGame);
        KidsUi.Place((RectTransform)play.Transform, new Vector2(0.5f, 0), new Vector2(300, 80), new Vector2(0, 22), new Vector2(0.5f, 0));
    }

    private void BuildPlayingBar(Transform parent)
    {
        var bar = KidsUi.Card("TopMenu", parent, new Color(0.11f, 0.12f, 0.23f, 0.82f));
        KidsUi.Place(bar.RectTransform, new Vector2(0.5f, 0), new Vector2(700, 90), new Vector2(0, 14));
        topMenu = bar.GameObject;
        topMenuCGroup = topMenu.AddComponent<CanvasGroup>();
        levelText = KidsUi.Label("LevelText", bar.Transform, null, FifteenProgress.LevelLabel(0), 26, KidsUi.Sun, TextAnchor.MiddleLeft);
        KidsUi.Place(levelText.RectTransform, new Vector2(0, 0.5f), new Vector2(170, 60), new Vector2(22, 0), new Vector2(0, 0.5f));
        // The text is only a start value; SetupGame writes the level's full time before the
        // shuffle begins.
        timer = KidsUi.Label("Timer", bar.Transform, null, "00:00", 44, Color.White);
        KidsUi.Place(timer.RectTransform, new Vector2(0, 0.5f), new Vector2(150, 70), new Vector2(190, 0), new Vector2(0, 0.5f));

        // Both bonus buttons share this holder so that SetupGame can swap them as a pair with the
        // "no bonus" label: it shows the holder if the level has at least one bonus, otherwise the
        // label.
        var unlocked = UiFactory.CreateRect("UnlockedBonusMenu", bar.Transform);
        KidsUi.Place(unlocked, new Vector2(1, 0.5f), new Vector2(340, 70), new Vector2(-12, 0), new Vector2(1, 0.5f));
        unlockedBonusMenu = unlocked.GameObject;
        extraTimeButton = KidsUi.Button("ExtraTimeButton", unlocked, KidsUi.Sky, null, "+", 28, GetExtraTime);
        KidsUi.Place((RectTransform)extraTimeButton.Transform, new Vector2(0, 0.5f), new Vector2(160, 64), new Vector2(0, 0), new Vector2(0, 0.5f));
        // Keeps the button's own text so that ShowPlaying can replace the plain "+" with the
        // seconds this level gives.
        extraTimeLabel = extraTimeButton.GameObject.GetComponentInChildren<Text>();
        solvePuzzleButton = KidsUi.Button("HelpButton", unlocked, KidsUi.Sun, "fifteen_help", "", 28, GetHelp);
        KidsUi.Place((RectTransform)solvePuzzleButton.Transform, new Vector2(1, 0.5f), new Vector2(160, 64), new Vector2(0, 0), new Vector2(1, 0.5f));

        var locked = KidsUi.Label("LockedBonusMenu", bar.Transform, "fifteen_no_bonus", "", 22, KidsUi.Locked);
        KidsUi.Place(locked.RectTransform, new Vector2(1, 0.5f), new Vector2(300, 60), new Vector2(-20, 0), new Vector2(1, 0.5f));
        lockedBonusMenu = locked.GameObject;
    }

    /// <summary>
    /// Makes either result card: the coloured band and title are common, while won decides between
    /// stars with two buttons and a hint with one. The won branch also fills star0 to star2, so
    /// ShowWon depends on that call. Both cards take the same place on the right and must not be
    /// visible together.
    /// </summary>
    private Image BuildResultCard(string name, Color colour, string key, bool won)
    {
        var card = KidsUi.Card(name, uiRect!);
        KidsUi.Place(card.RectTransform, new Vector2(1, 0.5f), new Vector2(400, 420), new Vector2(-24, -20), new Vector2(1, 0.5f));
        var band = UiFactory.CreateImage("Band", card.Transform, colour, 28);
        band.RaycastTarget = false;
        KidsUi.Place(band.RectTransform, new Vector2(0.5f, 1), new Vector2(400, 96), Vector2.Zero, new Vector2(0.5f, 1));
        var title = KidsUi.Label("Title", band.Transform, key, "", 40, Color.White);
        title.RectTransform.Stretch(12, 6, 12, 6);
        if (won)
        {
            var stars = new GameObject?[3];
            for (int i = 0; i < 3; i++)
            {
                var holder = UiFactory.CreateRect("StarSlot" + i, card.Transform);
                // Raises the middle star by 18, which gives heights of -170, -152 and -170 at x
                // -118, 0 and 118.
                float lift = i == 1 ? 18 : 0;
                KidsUi.Place(holder, new Vector2(0.5f, 1), new Vector2(104, 104), new Vector2((i - 1) * 118, -170 + lift), new Vector2(0.5f, 0.5f));
                // The slot itself draws a grey star and its child a gold one on top. Hiding the
                // gold child therefore leaves an empty star in place rather than a gap.
                var empty = holder.GameObject.AddComponent<RawImage>();
                empty.Texture = KidsUi.Star();
                empty.Color = new Color(0.85f, 0.86f, 0.9f, 1f);
                empty.RaycastTarget = false;
                var gold = UiFactory.CreateStretched("Star" + i, holder).GameObject.AddComponent<RawImage>();
                gold.Texture = KidsUi.Star();
                gold.Color = KidsUi.Sun;
                gold.RaycastTarget = false;
                stars[i] = gold.GameObject;
            }
            (star0, star1, star2) = (stars[0], stars[1], stars[2]);
            // Leads back to the level selection with the following level chosen; the child still
            // has to press play.
            var next = KidsUi.Button("NextButton", card.Transform, KidsUi.Grass, "fifteen_next", "", 30, NextGame);
            KidsUi.Place((RectTransform)next.Transform, new Vector2(0.5f, 0), new Vector2(170, 76), new Vector2(92, 26), new Vector2(0.5f, 0));
            var retry = KidsUi.Button("RetryButton", card.Transform, KidsUi.Sky, "fifteen_retry", "", 30, RetryGame);
            KidsUi.Place((RectTransform)retry.Transform, new Vector2(0.5f, 0), new Vector2(170, 76), new Vector2(-92, 26), new Vector2(0.5f, 0));
        }
        else
        {
            var hint = KidsUi.Label("Hint", card.Transform, "fifteen_lost_hint", "", 26, UiTheme.InkSoft);
            KidsUi.Place(hint.RectTransform, new Vector2(0.5f, 1), new Vector2(340, 120), new Vector2(0, -130));
            var retry = KidsUi.Button("RetryLostButton", card.Transform, KidsUi.Sky, "fifteen_retry", "", 32, RetryGameOnLost);
            KidsUi.Place((RectTransform)retry.Transform, new Vector2(0.5f, 0), new Vector2(260, 80), new Vector2(0, 30), new Vector2(0.5f, 0));
        }
        return card;
    }

    private void BuildPicturePanel()
    {
        // Without a background component there is nothing to drive the panel, and the handlers
        // below could not be bound to a null object.
        if (background is null) return;
        var scrim = UiFactory.CreateImage("PicturePanel", uiRect!, UiTheme.Scrim);
        scrim.RectTransform.Stretch();
        var card = KidsUi.Card("PictureCard", scrim.Transform);
        KidsUi.Place(card.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(600, 540), Vector2.Zero);
        var heading = KidsUi.Label("Heading", card.Transform, "fifteen_choose_picture", "", 30, UiTheme.Ink);
        KidsUi.Place(heading.RectTransform, new Vector2(0.5f, 1), new Vector2(520, 50), new Vector2(0, -14));
        var preview = UiFactory.CreateRect("Preview", card.Transform);
        KidsUi.Place(preview, new Vector2(0.5f, 0.5f), new Vector2(320, 320), new Vector2(0, 10));
        var image = preview.GameObject.AddComponent<RawImage>();
        image.CornerRadius = 16;
        // The component gets the preview image here, so the arrows, the confirm button and the
        // preview all work on the same object.
        background.selectedBackground = image;
        var left = KidsUi.Button("PictureLeft", card.Transform, KidsUi.Sky, null, "<", 48, background.GoLeft);
        KidsUi.Place((RectTransform)left.Transform, new Vector2(0, 0.5f), new Vector2(96, 120), new Vector2(24, 10), new Vector2(0, 0.5f));
        var right = KidsUi.Button("PictureRight", card.Transform, KidsUi.Sky, null, ">", 48, background.GoRight);
        KidsUi.Place((RectTransform)right.Transform, new Vector2(1, 0.5f), new Vector2(96, 120), new Vector2(-24, 10), new Vector2(1, 0.5f));
        var buttons = UiFactory.CreateRect("PictureConfirmButtons", card.Transform);
        KidsUi.Place(buttons, new Vector2(0.5f, 0), new Vector2(560, 80), new Vector2(0, 20), new Vector2(0.5f, 0));
        var use = KidsUi.Button("PictureUse", buttons, KidsUi.Grass, "fifteen_use_picture", "", 30, background.ConfirmSelection);
        KidsUi.Place((RectTransform)use.Transform, new Vector2(0.5f, 0.5f), new Vector2(240, 76), new Vector2(70, 0));
        var close = KidsUi.Button("PictureClose", buttons, KidsUi.Berry, "fifteen_close", "", 30, background.ClosePanel);
        KidsUi.Place((RectTransform)close.Transform, new Vector2(0.5f, 0.5f), new Vector2(170, 76), new Vector2(-160, 0));
        background.panel = scrim.GameObject;
        background.defaultButtons = levelScreen;
        background.confirmButtons = buttons.GameObject;
        // Closing comes last because the panel, the default buttons and the confirm buttons must
        // already be assigned when the component switches them.
        background.ClosePanel();
    }

    private void BuildPhotoPanel()
    {
        if (photoPanel is null) return;
        var panel = UiFactory.CreateStretched("PhotoPanel", uiRect!);
        // The white image serves as a border: 436 across with 8 left free on each side gives a
        // viewfinder of 420 by 420.
        var frame = UiFactory.CreateImage("ViewfinderFrame", panel, Color.White, 20);
        KidsUi.Place(frame.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(436, 436), new Vector2(0, 40));
        frame.RaycastTarget = false;
        var finder = UiFactory.CreateRect("Viewfinder", frame.Transform);
        finder.Stretch(8, 8, 8, 8);
        var image = finder.GameObject.AddComponent<RawImage>();
        image.CornerRadius = 14;
        image.RaycastTarget = false;
        // The viewfinder and the photo panel must share this one capture object, so that both
        // refer to the same screen area.
        var capture = finder.GameObject.AddComponent<AreaScreenCapture>();
        var viewfinder = finder.GameObject.AddComponent<PhotoViewfinder>();
        viewfinder.capture = capture;
        viewfinder.image = image;
        photoPanel.screenCapture = capture;
        photoPanel.backgroundSelection = background;

        var stage1 = UiFactory.CreateRect("PhotoShootButtons", panel);
        KidsUi.Place(stage1, new Vector2(0.5f, 0), new Vector2(560, 84), new Vector2(0, 18), new Vector2(0.5f, 0));
        var shoot = KidsUi.Button("PhotoShoot", stage1, KidsUi.Berry, "fifteen_take_photo", "", 30, photoPanel.TakePhoto);
        KidsUi.Place((RectTransform)shoot.Transform, new Vector2(0.5f, 0.5f), new Vector2(260, 80), new Vector2(60, 0));
        var close = KidsUi.Button("PhotoClose", stage1, UiTheme.InkSoft, "fifteen_close", "", 28, photoPanel.ClosePanel);
        KidsUi.Place((RectTransform)close.Transform, new Vector2(0.5f, 0.5f), new Vector2(160, 80), new Vector2(-170, 0));
        // This row has the same place and size as the shooting row. The two stand for separate
        // steps and would cover each other if both were active.
        var confirm = UiFactory.CreateRect("PhotoConfirmButtons", panel);
        KidsUi.Place(confirm, new Vector2(0.5f, 0), new Vector2(560, 84), new Vector2(0, 18), new Vector2(0.5f, 0));
        var use = KidsUi.Button("PhotoUse", confirm, KidsUi.Grass, "fifteen_use_picture", "", 30, photoPanel.ConfirmPhoto);
        KidsUi.Place((RectTransform)use.Transform, new Vector2(0.5f, 0.5f), new Vector2(240, 80), new Vector2(70, 0));
        var again = KidsUi.Button("PhotoAgain", confirm, KidsUi.Sky, "fifteen_photo_again", "", 28, photoPanel.DiscardPhoto);
        KidsUi.Place((RectTransform)again.Transform, new Vector2(0.5f, 0.5f), new Vector2(180, 80), new Vector2(-160, 0));

        photoPanel.panel = panel.GameObject;
        photoPanel.defaultButtons = levelScreen;
        photoPanel.defaultButtonsStage1 = stage1.GameObject;
        photoPanel.confirmButtons = confirm.GameObject;
        // As with the picture panel, this call has to follow the assignments above.
        photoPanel.ClosePanel();
    }

    /// <summary>
    /// Touches visibility only: the clock, the board and levelIndex stay as they are. Both result
    /// cards are hidden because this is also the way back from a finished level.
    /// </summary>
    partial void ShowLevelSelection()
    {
        levelScreen?.SetActive(true);
        levelBaseInterface?.SetActive(true);
        topMenuLevels?.SetActive(true);
        levelWonInterface?.SetActive(false);
        levelLostInterface?.SetActive(false);
        topMenu?.SetActive(false);
    }

    /// <summary>
    /// Runs before the setup routine, so the bar is already visible during the shuffle while its
    /// bonus buttons are still switched off.
    /// </summary>
    partial void ShowPlaying()
    {
        levelScreen?.SetActive(false);
        levelWonInterface?.SetActive(false);
        levelLostInterface?.SetActive(false);
        topMenu?.SetActive(true);
        // The half must match LevelClock.AddExtraTime, which adds the unrounded value. A level of
        // 90 seconds shows "+45 s"; one of 125 shows "+62 s", because Math.Round takes 62.5 to the
        // even number.
        if (extraTimeLabel is not null) extraTimeLabel.Value = "+" + Math.Round(CurrentLevel.time * 0.5f) + " s";
    }

    partial void ShowResultScreen() => topMenu?.SetActive(false);

    /// <summary>
    /// A win always earns the first star. With stars at 2 the second turns gold and the third is
    /// switched off, which also clears what an earlier win left visible.
    /// </summary>
    partial void ShowWon(int stars)
    {
        levelWonInterface?.SetActive(true);
        star0?.SetActive(true);
        star1?.SetActive(stars >= 2);
        star2?.SetActive(stars >= 3);
    }

    partial void ShowLost() => levelLostInterface?.SetActive(true);

    /// <summary>
    /// Needed at the start and whenever a win raises the record, since the unlock rule depends on
    /// it. The colour is set in both cases so that a newly opened button loses its locked look.
    /// </summary>
    partial void RefreshLevelButtons()
    {
        for (int i = 0; i < levelButtons.Count; i++)
        {
            bool open = IsLevelUnlocked(i);
            levelButtons[i].Interactable = open;
            if (levelButtons[i].TargetGraphic is Image img)
                img.Color = open ? UiTheme.TileColours[i % UiTheme.TileColours.Length] : KidsUi.Locked;
        }
        // Repeated here so that the border and the chosen-level label also match after a refresh.
        HighlightLevelButton();
    }

    /// <summary>
    /// Reads levelIndex, so SetLevel must store the new index before calling this.
    /// </summary>
    partial void HighlightLevelButton()
    {
        for (int i = 0; i < levelButtons.Count; i++)
            if (levelButtons[i].TargetGraphic is Image img)
            {
                // Writing the width on every button, with 0 for the others, removes the border
                // from the level chosen before.
                img.BorderWidth = i == levelIndex ? 5 : 0;
                img.BorderColor = UiTheme.Ink;
            }
        if (chosenLevelText is not null) chosenLevelText.Value = FifteenProgress.LevelLabel(levelIndex);
    }
}
