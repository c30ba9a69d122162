using System.Collections;
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.Rendering;
using ArTolvik.Platform.Video;

namespace ArTolvik.Video;

/// <summary>
/// A video on the page: prepares the clip, shows a preview frame with a play icon, plays and pauses on tap,
/// pauses when the page is lost from view and goes back to the preview frame at the end of the clip.
/// </summary>
public class VideoPlayerHandler : Component
{
    public enum RenderMode
    {
        GreenScreen = 0,
        Default = 1,
    }

    public const string TemplateName = "VideoPlayer";

    /// <summary>
    /// Creates the built-in "VideoPlayer" object under a parent. The rendering layer replaces it with one that
    /// also carries the picture renderer and the overlay; the default has the player, its audio and the icon.
    /// </summary>
    public static Func<Transform?, VideoPlayerHandler> CreateTemplate
    {
        get => TemplatePerEngine.Value;
        set => TemplatePerEngine.Value = value;
    }

    internal static readonly EngineLocal<Func<Transform?, VideoPlayerHandler>> TemplatePerEngine = new(() => CreateDefault);

    public VideoPlayer? player;
    public AudioSource? audioSource;
    public IVideoPicture? videoRenderer;
    public IVideoOverlay? canvasGroup;
    public GameObject? canvas;
    public GameObject? playIcon;
    public int previewFrame = 1;
    public bool testPlay;
    public bool isNewStart;
    public bool isVideoOnDisk;

    private CustomTrackEvents? pauseSource;
    private Routine? prepareRoutine;
    private VideoPlayer? subscribedPlayer;

    private sealed class FailureListeners
    {
        public Action<VideoPlayerHandler, string>? Listeners;
    }

    private static readonly EngineLocal<FailureListeners> FailuresPerEngine = new(() => new FailureListeners());

    /// <summary>Listens for videos of an engine that cannot be played (the store page's error line, the AR view's hint).</summary>
    public static void AddFailureListener(Engine engine, Action<VideoPlayerHandler, string> listener) =>
        FailuresPerEngine.Get(engine).Listeners += listener;

    public static void RemoveFailureListener(Engine engine, Action<VideoPlayerHandler, string> listener) =>
        FailuresPerEngine.Get(engine).Listeners -= listener;

    /// <summary>Why the clip cannot be played, or null while it can.</summary>
    public string? ErrorText { get; private set; }

    /// <summary>The name of the clip given to the player.</summary>
    public string ClipName => player?.Clip?.Name ?? GameObject.Name;

    public Color PlayButtonColor { get; private set; } = Color.White;

    public RenderMode Mode { get; private set; }

    /// <summary>Whether the picture and overlay are shown (the "_AlphaOverride" and overlay alpha are 1).</summary>
    public bool IsVisible { get; private set; }

    public bool IsPlaying => player is { IsPlaying: true };

    /// <summary>
    /// The built-in player: the picture, a flat mesh in the page plane (one unit square, sized by the
    /// viewport's scale), the round play icon just above it, and a thin collider over both for taps.
    /// </summary>
    public static VideoPlayerHandler CreateDefault(Transform? parent)
    {
        var go = new GameObject(TemplateName);
        if (parent is not null) go.Transform.SetParent(parent, false);
        var handler = go.AddComponent<VideoPlayerHandler>();
        handler.player = go.AddComponent<VideoPlayer>();
        handler.audioSource = go.AddComponent<AudioSource>();
        handler.audioSource.PlayOnAwake = false;

        var picture = new GameObject("Picture");
        picture.Transform.SetParent(go.Transform, false);
        var pictureRenderer = picture.AddComponent<MeshRenderer>();
        pictureRenderer.Mesh = Primitives.Plane(1f, 1);
        pictureRenderer.SharedMaterial = new Material(Material.Unlit) { Name = "VideoPicture" };
        handler.videoRenderer = new VideoPagePicture(pictureRenderer);

        handler.canvas = new GameObject("Overlay");
        handler.canvas.Transform.SetParent(go.Transform, false);
        handler.playIcon = new GameObject("PlayIcon");
        handler.playIcon.Transform.SetParent(handler.canvas.Transform, false);
        handler.playIcon.Transform.LocalPosition = new Vector3(0, 0.0015f, 0);
        var iconRenderer = handler.playIcon.AddComponent<MeshRenderer>();
        iconRenderer.Mesh = Primitives.Plane(1f, 1);
        iconRenderer.SharedMaterial = new Material(Material.Unlit) { Name = "VideoPlayIcon", MainTexture = PlayIconArt.Texture, RenderQueueTransparent = true };

        var tap = go.AddComponent<BoxCollider>();
        tap.Size = new Vector3(1, 0.004f, 1);
        var overlay = go.AddComponent<VideoPageOverlay>();
        overlay.icon = iconRenderer;
        overlay.tapArea = tap;
        handler.canvasGroup = overlay;
        return handler;
    }

    public void Initialize(bool videoOnDisk, Color playButtonColor, RenderMode renderMode)
    {
        if (videoOnDisk)
        {
            pauseSource = CustomTrackEvents.FindAbove(GameObject);
            if (pauseSource is not null)
            {
                pauseSource.OnTrackLost += Pause;
                pauseSource.OnTrackFound += AnnounceFailure;
            }
        }
        PlayButtonColor = playButtonColor;
        if (canvasGroup is not null)
        {
            canvasGroup.PlayButtonColor = playButtonColor;
            canvasGroup.Clicked -= OnClicked;
            canvasGroup.Clicked += OnClicked;
        }
        isVideoOnDisk = videoOnDisk;
        if (player is not null)
        {
            SubscribePlayer(player);
            player.LoopPointReached -= VideoFinished;
            player.LoopPointReached += VideoFinished;
            player.IsLooping = false;
            if (audioSource is not null) player.AudioTarget = new AudioSourceVideoTarget(audioSource);
        }
        Mode = renderMode;
        if (videoRenderer is not null)
        {
            videoRenderer.Mode = renderMode;
            videoRenderer.Enabled = false;
        }
        if (playIcon is not null) playIcon.SetActive(isVideoOnDisk);
        var scale = Transform.LocalScale;
        canvasGroup?.FitTo(new Vector2(scale.X, scale.Y));
        if (isVideoOnDisk) SetInvisible();
        else if (canvas is not null) Destroy(canvas);
    }

    public void PrepareVideo(VideoClip clip, int prevFrame)
    {
        previewFrame = prevFrame;
        if (prepareRoutine is { IsRunning: true }) StopRoutine(prepareRoutine);
        prepareRoutine = StartRoutine(Prepare(clip));
    }

    private IEnumerator Prepare(VideoClip clip)
    {
        if (player is null) yield break;
        player.Stop();
        player.Clip = clip;
        // A clip that does not open is reported through the player's error event.
        if (!player.Prepare()) yield break;
        while (!player.IsPrepared) yield return null;
        ShowPreviewFrame();
        isNewStart = true;
        SetVisible();
    }

    protected override void Update()
    {
        if (!testPlay) return;
        testPlay = false;
        Play();
    }

    public void Play()
    {
        if (player is null) return;
        if (!player.IsPrepared && !player.Prepare()) return;
        if (isNewStart)
        {
            isNewStart = false;
            if (player.PlaybackTime > 0) Rewind();
        }
        if (videoRenderer is not null)
        {
            videoRenderer.Texture = player.TargetTexture;
            videoRenderer.Enabled = true;
        }
        player.Play();
        if (playIcon is not null && !playIcon.IsDestroyed) playIcon.SetActive(false);
    }

    public void Pause()
    {
        player?.Pause();
        if (playIcon is not null && !playIcon.IsDestroyed) playIcon.SetActive(isVideoOnDisk);
    }

    public void OnClicked()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    private void VideoFinished(VideoPlayer source)
    {
        Pause();
        Rewind();
        ShowPreviewFrame();
        isNewStart = true;
    }

    // The preview stays on screen while paused; the next play starts again from frame 0.
    private void ShowPreviewFrame()
    {
        if (player is null) return;
        if (previewFrame > 0) player.SeekToFrame(previewFrame);
        if (videoRenderer is not null) videoRenderer.Texture = player.TargetTexture;
    }

    // Closing and reopening the clip puts the player back on its first frame, ready to play from the start.
    private void Rewind()
    {
        if (player is null) return;
        player.Stop();
        player.Prepare();
        if (videoRenderer is not null) videoRenderer.Texture = player.TargetTexture;
    }

    private void SubscribePlayer(VideoPlayer p)
    {
        if (ReferenceEquals(subscribedPlayer, p)) return;
        UnsubscribePlayer();
        subscribedPlayer = p;
        p.ErrorReceived += PlaybackFailed;
        p.PrepareCompleted += Prepared;
    }

    private void UnsubscribePlayer()
    {
        if (subscribedPlayer is null) return;
        subscribedPlayer.ErrorReceived -= PlaybackFailed;
        subscribedPlayer.PrepareCompleted -= Prepared;
        subscribedPlayer = null;
    }

    /// <summary>
    /// The clip cannot be played: the page shows a dark picture with a warning sign in place of the play icon,
    /// the error is logged, and the screens that listen say why. A tap tries the clip again.
    /// </summary>
    private void PlaybackFailed(VideoPlayer source, string message)
    {
        ErrorText = message;
        Log.Error($"video '{ClipName}' cannot be played: {message}");
        if (videoRenderer is not null) videoRenderer.Texture = VideoErrorArt.Picture;
        canvasGroup?.ShowError(true);
        if (playIcon is not null && !playIcon.IsDestroyed) playIcon.SetActive(true);
        if (isVideoOnDisk) SetVisible();
        FailuresPerEngine.Get(GameObject.Engine).Listeners?.Invoke(this, message);
    }

    // A page whose video failed before the AR view opened says so again when it comes into view.
    private void AnnounceFailure()
    {
        if (ErrorText is { } message) FailuresPerEngine.Get(GameObject.Engine).Listeners?.Invoke(this, message);
    }

    // A clip that opens after all (tried again, or replaced) takes the play icon back.
    private void Prepared(VideoPlayer source)
    {
        if (ErrorText is null) return;
        ErrorText = null;
        canvasGroup?.ShowError(false);
        Log.Info($"video '{ClipName}' can be played again");
    }

    public void SetVisible() => SetAlpha(true);

    public void SetInvisible() => SetAlpha(false);

    private void SetAlpha(bool visible)
    {
        IsVisible = visible;
        if (videoRenderer is null) return;
        videoRenderer.AlphaOverride = visible ? 1f : 0f;
        if (canvasGroup is null) return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.Interactable = visible;
    }

    protected override void OnDestroy()
    {
        UnsubscribePlayer();
        if (player is not null) player.LoopPointReached -= VideoFinished;
        if (canvasGroup is not null) canvasGroup.Clicked -= OnClicked;
        if (pauseSource is not null)
        {
            pauseSource.OnTrackLost -= Pause;
            pauseSource.OnTrackFound -= AnnounceFailure;
        }
    }
}
