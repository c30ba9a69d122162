using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The big "you won" / "try again" card of a game: a coloured card in the middle of the view with a title and an
/// optional line under it, both text keys in the current language, and a jingle. It stays until hidden, or for
/// the seconds given.
/// </summary>
public sealed class GameBanner : Component
{
    public AudioSource? winSound;
    public AudioSource? loseSound;

    private Canvas? canvas;
    private Image? card;
    private Text? title;
    private Text? subtitle;
    private float hideAt = -1f;

    public bool IsShown => card is { IsDestroyed: false } && card.GameObject.ActiveSelf;

    /// <summary>The title key last shown.</summary>
    public string? TitleKey { get; private set; }

    protected override void Awake() => Build();

    private void Build()
    {
        if (canvas is not null) return;
        canvas = GameUi.Overlay("BannerCanvas", Transform, GameUi.SortingOrder + 2);
        card = GameUi.Card(canvas.Transform, "Banner", new Vector2(0.5f, 0.55f), new Vector2(720, 220), Vector2.Zero, GameUi.Green, 40);
        card.BorderWidth = 6;
        card.BorderColor = Color.White;
        title = GameUi.Label(card.Transform, "Title", "", 56, Color.White);
        title.RectTransform.Stretch(20, 70, 20, 20);
        subtitle = GameUi.Label(card.Transform, "Subtitle", "", 28, new Color(1, 1, 1, 0.92f));
        subtitle.RectTransform.Stretch(20, 16, 20, 140);
        card.GameObject.SetActive(false);
    }

    /// <summary>Shows a won (green) or lost (orange) card with the keys' texts and plays its jingle.</summary>
    public void Show(string titleKey, bool won, string? subtitleKey = null, float seconds = 0f)
    {
        Build();
        TitleKey = titleKey;
        card!.Color = won ? GameUi.Green : GameUi.Orange;
        title!.Value = LanguageManager.GetText(titleKey);
        subtitle!.Value = subtitleKey is null ? "" : LanguageManager.GetText(subtitleKey);
        card.GameObject.SetActive(true);
        hideAt = seconds > 0 ? Time.RealtimeSinceStartup + seconds : -1f;
        (won ? winSound : loseSound)?.Play();
    }

    public void Hide()
    {
        hideAt = -1f;
        if (card is { IsDestroyed: false }) card.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (hideAt >= 0 && Time.RealtimeSinceStartup >= hideAt) Hide();
    }
}
