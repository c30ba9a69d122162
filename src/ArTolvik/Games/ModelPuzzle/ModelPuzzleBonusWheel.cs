/*
 * Offers a spin for a bonus or a penalty during a puzzle, at most once per cooldown. Update fills
 * the play-screen button and enables it when the cooldown is over; Open shows the panel and pauses
 * the timer, and SpinWheel starts the Spin routine, which picks the sector, applies it through
 * infoManager, hides the panel and resumes the timer. The modifiers must be set before Awake,
 * since the panel built there gets one sector and one label for each. BuildButton has to be
 * called, or a button supplied, before Update does anything.
 */
using System.Collections;
using System.Numerics;
using ArTolvik.Easing;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;
using ArTolvik.Screens;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Games.ModelPuzzle;

/// <summary>
/// The prize wheel of the model puzzle: once its cooldown has run out during play, it can be opened (the clock
/// stops) and spun; it lands on a sector that adds or knocks off pieces, resets or halves the time, or freezes
/// the clock, and then closes by itself. Closing it by hand, even mid-spin, leaves it ready for the next time.
/// </summary>
public class ModelPuzzleBonusWheel : Component
{
    public ModelPuzzleGameInfoManager? infoManager;
    public CanvasGroup? panel;
    public Button? coowldownButton;
    public Image? cooldownFill;
    public TriggerPulse? cooldownAnimator;
    public Button? spinButton;
    public RectTransform? wheel;
    /// <summary>
    /// Seconds of real time; must be above zero, as Update divides by it.
    /// </summary>
    public float bonusCooldown = 15f;
    /// <summary>
    /// The default range runs from 10 to 12 full turns. Its width of 720 degrees is a whole number
    /// of turns, so an even draw favours no landing angle; a width such as 500 would favour some
    /// sectors.
    /// </summary>
    public float minRotation = 3600f;
    public float maxRotation = 4320f;
    public float spinTime = 3f;
    public EaseType animationType = EaseType.QuartEaseOut;
    public WheelModifier[] modifiers = Array.Empty<WheelModifier>();
    public AudioSource? malusSound;
    public AudioSource? bonusSound;
    public AudioSource? wheelSound;
    public AudioSource? bonusRechargeSound;
    public GameObject? bonusFreezeTimeIcon;
    public GameObject? bonusResetTimeIcon;
    public GameObject? malusHalfTimeIcon;
    public bool canEnable = true;
    public FloatEaser rotationEaser = new(EaseType.Invalid);
    /// <summary>
    /// A reading of RealtimeSinceStartup, so the cooldown runs on while the puzzle's timer is
    /// paused.
    /// </summary>
    public float cooldownStart;

    /// <summary>
    /// Sectors and labels run parallel to modifiers: index i means the same entry in all three.
    /// </summary>
    private readonly List<Image> sectors = new();
    private readonly List<Text> buttons = new();
    private Routine? spinRoutine;
    private Routine? iconRoutine;
    /// <summary>
    /// Readiness in the last frame of play, kept so that the pulse and sound come once when the
    /// button becomes ready and not every frame.
    /// </summary>
    private bool wasReady;
    private float rotation;

    public GameRandom random = GameRandom.FromClock();

    /// <summary>The effect the last spin applied, or null.</summary>
    public WheelModifier? LastModifier { get; private set; }

    /// <summary>
    /// Read from the panel's alpha, with no flag of its own, so it changes as soon as the panel is
    /// shown or hidden.
    /// </summary>
    public bool IsOpen => panel is { Alpha: > 0 };

    public bool IsSpinning => spinRoutine is { IsRunning: true };

    public bool CooldownReady => Time.RealtimeSinceStartup - cooldownStart >= bonusCooldown;

    protected override void Awake()
    {
        if (panel is null) BuildPanel();
    }

    public void Open()
    {
        HideIcons();
        // A spin cut short by closing must not leave the wheel unable to spin again.
        if (spinButton is not null) spinButton.Interactable = true;
        PuzzleUi.Show(panel, true);
        infoManager?.PauseTimer();
    }

    public void Close()
    {
        // Both states are read first because hiding the panel and stopping the routine change
        // them. Without wasOpen, closing a wheel that is already shut would resume a timer paused
        // for another reason.
        var wasOpen = IsOpen;
        var cut = IsSpinning;
        PuzzleUi.Show(panel, false);
        if (wasOpen) HideIcons();
        if (wasOpen) infoManager?.ResumeTimer();
        StopRoutine(spinRoutine);
        spinRoutine = null;
        wheelSound?.Stop();
        if (spinButton is not null) spinButton.Interactable = true;
        // Closing during a spin still starts the cooldown again, as a finished spin would.
        if (cut) cooldownStart = Time.RealtimeSinceStartup;
    }

    public void ResetCooldown()
    {
        cooldownStart = Time.RealtimeSinceStartup;
        // Switched off here at once, because Update sets the button by the cooldown only during
        // play.
        if (coowldownButton is not null) coowldownButton.Interactable = false;
    }

    public void SpinWheel()
    {
        // A second press is ignored, so two routines never turn the wheel against each other.
        if (IsSpinning) return;
        spinRoutine = StartRoutine(Spin());
    }

    private IEnumerator Spin()
    {
        if (spinButton is not null) spinButton.Interactable = false;
        // The whole result is fixed here; the easing only shows the way to it.
        var target = random.Range(minRotation, maxRotation);
        rotationEaser.Start(0f, target, spinTime, 0f, animationType);
        wheelSound?.Play();
        while (true)
        {
            var value = rotationEaser.GetUnscaledTimeValue();
            SetRotation(value % 360f);
            // Tested after the value has been drawn, so the final position is shown too.
            if (rotationEaser.Finished) break;
            yield return null;
        }
        wheelSound?.Stop();
        // Only the remainder after full turns counts: a target of 3700 lands at 100 degrees. The
        // disc is then set to exactly that angle, so the picture agrees with the sector looked up.
        var a = target % 360f;
        SetRotation(a);
        var sector = WheelModifier.Find(modifiers, a);
        // An angle that no sector holds has no effect and starts no cooldown; the panel stays open
        // with the timer paused, ready for another spin.
        if (sector is null)
        {
            spinRoutine = null;
            if (spinButton is not null) spinButton.Interactable = true;
            yield break;
        }
        Apply(sector);
        cooldownStart = Time.RealtimeSinceStartup;
        if (spinButton is not null) spinButton.Interactable = true;
        // Calling Close here would not do the same: it also hides the effect icons and stops this
        // routine as a spin cut short.
        PuzzleUi.Show(panel, false);
        infoManager?.ResumeTimer();
        spinRoutine = null;
    }

    /// <summary>A sector's effects, pieces first, then the time, then the freeze.</summary>
    public void Apply(WheelModifier sector)
    {
        LastModifier = sector;
        // The three groups are independent, so one sector can do several things. Only the sign of
        // the time modifier matters, while the piece modifier's size is the count: -2 removes two
        // pieces.
        if (sector.puzzlePieceModifier > 0)
        {
            bonusSound?.Play();
            infoManager?.AddPieces(sector.puzzlePieceModifier);
        }
        else if (sector.puzzlePieceModifier < 0)
        {
            infoManager?.RemovePieces(-sector.puzzlePieceModifier);
            malusSound?.Play();
        }
        if (sector.puzzletimeModifier > 0)
        {
            bonusSound?.Play();
            infoManager?.ResetTime();
            ShowIcon(bonusResetTimeIcon, 5f);
        }
        else if (sector.puzzletimeModifier < 0)
        {
            infoManager?.HalfTime();
            malusSound?.Play();
            ShowIcon(malusHalfTimeIcon, 5f);
        }
        if (sector.freezeTimeAmount > 0)
        {
            bonusSound?.Play();
            infoManager?.FreezeTime(sector.freezeTimeAmount);
            // With a time effect in the same sector, this icon replaces the one shown just before.
            ShowIcon(bonusFreezeTimeIcon, sector.freezeTimeAmount);
        }
    }

    private void ShowIcon(GameObject? icon, float seconds)
    {
        // The earlier routine must stop first, or its late switch-off would hit the new showing:
        // an icon shown at 0 and again at 3 seconds would vanish at 5 instead of 8.
        StopRoutine(iconRoutine);
        iconRoutine = StartRoutine(IconFor(icon, seconds));
    }

    private IEnumerator IconFor(GameObject? icon, float seconds)
    {
        HideIcons();
        icon?.SetActive(true);
        yield return new WaitForSecondsRealtime(seconds);
        icon?.SetActive(false);
    }

    private void HideIcons()
    {
        bonusFreezeTimeIcon?.SetActive(false);
        bonusResetTimeIcon?.SetActive(false);
        malusHalfTimeIcon?.SetActive(false);
    }

    protected override void Update()
    {
        if (coowldownButton is null) return;
        // Outside play the fill, the button and wasReady keep their last values.
        if (infoManager is { IsPlaying: true })
        {
            // Six seconds into a 15 second cooldown gives 0.4; the clamp holds the ring full
            // afterwards.
            var fill = Math.Clamp((Time.RealtimeSinceStartup - cooldownStart) / bonusCooldown, 0f, 1f);
            if (cooldownFill is not null) cooldownFill.FillAmount = fill;
            // An open wheel counts as not ready, so closing it without a spin brings the pulse and
            // sound again in the next frame of play.
            var ready = !IsOpen && CooldownReady;
            coowldownButton.Interactable = ready;
            if (ready && !wasReady)
            {
                cooldownAnimator?.SetTrigger("animate");
                bonusRechargeSound?.Play();
            }
            wasReady = ready;
        }
        // Has to come last, since the block above sets Interactable anew each frame.
        if (!canEnable) coowldownButton.Interactable = false;
    }

    private void SetRotation(float degrees)
    {
        rotation = degrees;
        LayoutSectors();
    }

    /// <summary>
    /// The sectors turned by the wheel's angle; the labels ride round with them and stay upright. The disc turns
    /// so that the sector under the pointer at the top is the one holding the angle, the one whose effect applies.
    /// </summary>
    private void LayoutSectors()
    {
        for (var i = 0; i < sectors.Count && i < modifiers.Length; i++)
        {
            var m = modifiers[i];
            // For a sector from 90 to 150 with the wheel at 120, the fill starts at -120 and spans
            // 60 degrees, so its middle is at -90, the top.
            sectors[i].FillStartAngle = -90f + m.startAngle - rotation;
            // The same sector's label gets mid = -90 degrees; negating the sine puts it at (0,
            // 150), under the pointer.
            var mid = (-90f + (m.startAngle + m.endAngle) / 2 - rotation) * MathF.PI / 180f;
            ((RectTransform)buttons[i].Transform).AnchoredPosition = new Vector2(MathF.Cos(mid) * 150, -MathF.Sin(mid) * 150);
        }
    }

    private void BuildPanel()
    {
        var canvas = GameUi.Overlay("PuzzleWheel", Transform, GameUi.SortingOrder + 3);
        var root = canvas.Transform;
        var card = GameUi.Card(root, "WheelPanel", new Vector2(0.5f, 0.5f), new Vector2(560, 600), new Vector2(0, 10), GameUi.CardWhite, 34);
        panel = PuzzleUi.Group(card);
        UiKit.Place(GameUi.KeyLabel(card.Transform, "Title", "puzzlegame_wheel", 32, GameUi.Ink), new Vector2(0.5f, 1f), new Vector2(500, 44), new Vector2(0, -16));
        var disc = UiKit.Anchored(card.Transform, "Wheel", new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 10));
        wheel = disc;
        var colours = new[] { GameUi.Green, GameUi.Red, GameUi.Blue, GameUi.Orange, GameUi.Purple, GameUi.Yellow };
        // Sectors are all made before the labels, so that no later sector covers an earlier label.
        for (var i = 0; i < modifiers.Length; i++)
        {
            var m = modifiers[i];
            var sector = UiKit.Panel(UiKit.Stretched(disc, "Sector" + i), colours[i % colours.Length]);
            sector.Type = ImageType.Filled;
            sector.FillMethod = FillMethod.Radial360;
            // The share of the full circle, so 60 degrees gives one sixth; the start angle is left
            // to LayoutSectors.
            sector.FillAmount = Math.Clamp((m.endAngle - m.startAngle) / 360f, 0f, 1f);
            sectors.Add(sector);
        }
        for (var i = 0; i < modifiers.Length; i++)
        {
            var label = GameUi.Label(disc, "Label" + i, modifiers[i].modifierName, 22, Color.White);
            UiKit.Place(label, new Vector2(0.5f, 0.5f), new Vector2(150, 40), Vector2.Zero);
            buttons.Add(label);
        }
        var hub = UiKit.Panel(UiKit.Anchored(disc, "Hub", new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero), Color.White, 35);
        hub.BorderWidth = 5;
        hub.BorderColor = GameUi.Ink;
        var pointer = UiKit.Panel(UiKit.Anchored(card.Transform, "Pointer", new Vector2(0.5f, 0.5f), new Vector2(22, 50), new Vector2(0, 222)), GameUi.Ink, 8);
        pointer.BorderWidth = 3;
        pointer.BorderColor = Color.White;
        spinButton = GameUi.KeyButton(card.Transform, "SpinButton", "puzzlegame_spin", SpinWheel, GameUi.Green, new Vector2(0.5f, 0f), new Vector2(220, 70), new Vector2(-70, 50), 32);
        GameUi.KeyButton(card.Transform, "WheelCloseButton", "puzzlegame_close", Close, GameUi.Red, new Vector2(0.5f, 0f), new Vector2(150, 70), new Vector2(140, 50), 26);
        PuzzleUi.Show(panel, false);
        LayoutSectors();

        // The effect just won, shown beside the timer while it lasts.
        bonusFreezeTimeIcon = Icon(root, "FreezeIcon", "puzzlegame_bonus_freeze", GameUi.Blue);
        bonusResetTimeIcon = Icon(root, "ResetIcon", "puzzlegame_bonus_reset", GameUi.Green);
        malusHalfTimeIcon = Icon(root, "HalfIcon", "puzzlegame_malus_half", GameUi.Red);
    }

    /// <summary>
    /// The pill hangs on the canvas and not on the card, so it stays visible once the panel is
    /// hidden. All of them take the same place, which is why IconFor hides the others first.
    /// </summary>
    private static GameObject Icon(Transform root, string name, string key, Color colour)
    {
        var pill = GameUi.Card(root, name, new Vector2(0.5f, 1f), new Vector2(260, 46), new Vector2(0, -150), colour, 23);
        GameUi.KeyLabel(pill.Transform, "Text", key, 22, Color.White).RectTransform.Stretch();
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>The round button on the play screen that fills up with the cooldown and opens the wheel.</summary>
    public void BuildButton(RectTransform hud)
    {
        var ring = UiKit.Panel(UiKit.Anchored(hud, "WheelButtonRing", new Vector2(1f, 0.5f), new Vector2(150, 150), new Vector2(-120, 0)), PuzzleUi.Dim, 75);
        cooldownFill = UiKit.Panel(UiKit.Stretched(ring.Transform, "Fill"), GameUi.Yellow, 75);
        cooldownFill.Type = ImageType.Filled;
        cooldownFill.FillMethod = FillMethod.Radial360;
        cooldownFill.RadialInner = 0.78f;
        coowldownButton = GameUi.KeyButton(ring.Transform, "WheelButton", "puzzlegame_spin", Open, GameUi.Purple, new Vector2(0.5f, 0.5f), new Vector2(112, 112), Vector2.Zero, 24);
        cooldownAnimator = coowldownButton.GameObject.AddComponent<TriggerPulse>();
        // Stays off until Update finds the cooldown over during play.
        coowldownButton.Interactable = false;
    }
}
