using System.Collections;
using System.Numerics;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;

namespace ArTolvik.Video;

/// <summary>
/// A book page with its video in Italian and in English: a flag button on the page switches between the
/// two. The flag shows the language playing; the page opens in the app's language when it has it.
/// </summary>
public class QuessaTarvoHandler : Component
{
    /// <summary>The flag pictures of the two languages.</summary>
    public Texture2D? itaSprite, enSprite;

    /// <summary>The objects that each hold one language's video player.</summary>
    public GameObject? ItaVideoPlayer, EnVideoPlayer;

    /// <summary>The picture on the language button; the component makes the button when none is given.</summary>
    public Image? changeLanguageImage;

    private Sprite? ita, en;
    private Routine? preparing;

    /// <summary>Whether the button shows the Italian flag (the Italian video is the one on the page).</summary>
    public bool ShowsItalian => changeLanguageImage?.Sprite is { } s && ReferenceEquals(s, ita);

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        ita = itaSprite is null ? null : new Sprite(itaSprite) { Name = itaSprite.Name };
        en = enSprite is null ? null : new Sprite(enSprite) { Name = enSprite.Name };
        changeLanguageImage ??= BuildButton();
        // The page starts in the app's language where it can; every other language starts in English.
        bool italian = LanguageManager.CurrentLanguage == SystemLanguage.Italian;
        Show(italian);
    }

    private Image BuildButton()
    {
        var canvas = Games.Kit.KidsUi.Canvas("LanguageVideoCanvas", Transform);
        var frame = UiFactory.CreateImage("ChangeVideoLanguage", canvas.Transform, Color.White, 18);
        frame.ShadowColor = new Color(0, 0, 0, 0.22f);
        frame.ShadowBlur = 10;
        frame.ShadowOffset = new Vector2(0, -4);
        Games.Kit.KidsUi.Place(frame.RectTransform, new Vector2(0, 0.5f), new Vector2(132, 96), new Vector2(30, 0), new Vector2(0, 0.5f));
        var button = frame.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(ChangeLanguage);
        var flag = UiFactory.CreateImage("Flag", frame.RectTransform, Color.White, 10);
        flag.RaycastTarget = false;
        flag.RectTransform.Stretch(10, 10, 10, 10);
        return flag;
    }

    /// <summary>The language button: the other language's video takes the page.</summary>
    public void ChangeLanguage() => Show(!ShowsItalian);

    private void Show(bool italian)
    {
        if (changeLanguageImage is not null) changeLanguageImage.Sprite = italian ? ita : en;
        var on = italian ? ItaVideoPlayer : EnVideoPlayer;
        var off = italian ? EnVideoPlayer : ItaVideoPlayer;
        // The video put away stops first: a hidden player must not go on speaking over the other one.
        if (off is { IsDestroyed: false })
        {
            foreach (var player in off.GetComponentsInChildren<VideoPlayerHandler>(includeInactive: true))
                if (player.IsPlaying) player.Pause();
            off.SetActive(false);
        }
        if (on is { IsDestroyed: false })
        {
            on.SetActive(true);
            Prepare(on);
        }
    }

    /// <summary>Readies the holder's player from the start of its clip, once the clip is there.</summary>
    private void Prepare(GameObject holder)
    {
        if (preparing is { IsRunning: true }) StopRoutine(preparing);
        preparing = null;
        if (!GameObject.ActiveInHierarchy) return;
        preparing = StartRoutine(PrepareWhenReady(holder));
    }

    private IEnumerator PrepareWhenReady(GameObject holder)
    {
        while (!holder.IsDestroyed)
        {
            var handler = holder.GetComponentInChildren<VideoPlayerHandler>(includeInactive: true);
            var clip = handler?.player?.Clip ?? ClipFor(holder);
            if (handler is not null && clip is not null)
            {
                handler.PrepareVideo(clip, handler.previewFrame);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The clip the holder's video downloads, once it has arrived.</summary>
    private static VideoClip? ClipFor(GameObject holder) =>
        holder.GetComponentInChildren<VideoPlayerDownloader>(includeInactive: true)?.AvailableClip;
}
