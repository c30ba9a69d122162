/*
 * Checks a page that holds an Italian and an English video and shows one of them at a time. Page
 * builds the object tree: two child holders with a player each, the Italian clip prepared at once
 * and the English one handed over through a downloader. It then adds the handler and steps the
 * host so that the page can settle. Each test sets the app language before calling Page, because
 * the opening video depends on it, and then reads the fields that Page filled in. After a language
 * change the host is stepped again before the result is checked.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.UI;
using ArTolvik.Platform.Video;
using ArTolvik.Tests.App;
using ArTolvik.Video;

namespace ArTolvik.Tests.Video;

public sealed class QuessaTarvoHandlerTests : AppTestBase
{
    /// <summary>
    /// Reports 20 frames at 10 a second, which matches the Duration of 2 seconds. The pixels are
    /// left as they are, since these tests look at which clip is prepared and not at the picture.
    /// </summary>
    private sealed class StillDecoder : IVideoDecoder
    {
        private int next;
        public int Width => 2;
        public int Height => 2;
        public double FrameRate => 10;
        public double Duration => 2;

        public bool TryReadFrame(ref byte[] rgba, out double timestampSeconds)
        {
            // Set before the end check because an out value is needed on both paths; at the end it
            // is 20 / 10.0 = 2.0 with a false result.
            timestampSeconds = next / 10.0;
            if (next >= 20) return false;
            // The caller owns the buffer and passes it in again, so it is replaced only when it
            // does not hold 2 x 2 pixels of 4 bytes.
            if (rgba.Length != 16) rgba = new byte[16];
            next++;
            return true;
        }

        public void Rewind() => next = 0;
        /// <summary>
        /// The upper bound is 20 and not 19, so a seek to the end or past it makes the next read
        /// return false. Clamping comes before the cast, so a large long cannot overflow the int.
        /// </summary>
        public void Seek(long frameIndex) => next = (int)Math.Clamp(frameIndex, 0, 20);
        public void Dispose() { }
    }

    private readonly Texture2D itaFlag = new(3, 2) { Name = "flag_IT" }, enFlag = new(3, 2) { Name = "flag_EN" };
    private GameObject ita = null!, en = null!;
    private VideoPlayerHandler itaPlayer = null!, enPlayer = null!;
    private VideoPlayerDownloader enDownloader = null!;

    /// <summary>
    /// The factory ignores what it is given, which is why Clip can get by with a single zero byte
    /// as its data.
    /// </summary>
    public QuessaTarvoHandlerTests() => VideoDecoders.InstallFor(host.Engine, _ => new StillDecoder());

    private static VideoClip Clip(string name) => new(new byte[] { 0 }) { Name = name };

    /// <summary>A page with a video per language; the English clip is still downloading unless <paramref name="enClip"/>.</summary>
    private QuessaTarvoHandler Page(bool enClip = true)
    {
        var page = new GameObject("Page");
        (GameObject, VideoPlayerHandler) Holder(string name)
        {
            var holder = new GameObject(name);
            holder.Transform.SetParent(page.Transform, false);
            var player = VideoPlayerHandler.CreateDefault(holder.Transform);
            player.Initialize(videoOnDisk: true, Color.White, VideoPlayerHandler.RenderMode.Default);
            return (holder, player);
        }
        (ita, itaPlayer) = Holder("VideoIT");
        (en, enPlayer) = Holder("VideoEN");
        // Only the Italian player is prepared here, so a prepared English player later in a test
        // is the result of the handler's work.
        itaPlayer.PrepareVideo(Clip("it"), 1);
        enDownloader = en.AddComponent<VideoPlayerDownloader>();
        enDownloader.ItemId = "en";
        enDownloader.initializePlayback = false;
        // Setting downloadedClip by hand takes the place of a finished download; without it the
        // English player has no clip to prepare.
        if (enClip) enDownloader.downloadedClip = Clip("en");
        // The initializer fills the sprites and both holders before AddComponent receives the
        // handler, so they are in place for whatever runs when it is attached.
        var handler = (QuessaTarvoHandler)page.AddComponent(new QuessaTarvoHandler { itaSprite = itaFlag, enSprite = enFlag, ItaVideoPlayer = ita, EnVideoPlayer = en });
        host.Step(3);
        return handler;
    }

    private static Texture2D? Flag(QuessaTarvoHandler h) => h.changeLanguageImage!.Sprite?.Texture;

    [Theory]
    [InlineData(SystemLanguage.Italian, true)]
    [InlineData(SystemLanguage.English, false)]
    [InlineData(SystemLanguage.German, false)]
    public void The_page_opens_with_the_video_of_the_app_language_or_english(SystemLanguage language, bool italian)
    {
        // German has no video of its own, so that row covers the fallback to English.
        LanguageManager.SetLanguage(language);
        var h = Page();
        Assert.Equal(italian, ita.ActiveSelf);
        Assert.Equal(!italian, en.ActiveSelf);
        Assert.Same(italian ? itaFlag : enFlag, Flag(h));
        Assert.Equal(italian, h.ShowsItalian);
    }

    [Fact]
    public void The_language_button_swaps_the_videos_stopping_the_one_it_puts_away()
    {
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        var h = Page();
        itaPlayer.Play();
        Assert.True(itaPlayer.IsPlaying);

        // The search includes inactive objects, and Single throws unless exactly one button has
        // this name.
        var button = h.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == "ChangeVideoLanguage");
        button.OnClick.Invoke();
        host.Step(3);
        Assert.False(ita.ActiveSelf);
        Assert.True(en.ActiveSelf);
        Assert.False(itaPlayer.IsPlaying);
        Assert.Same(enFlag, Flag(h));
        // The English player is made ready from the start of its clip: its preview shows with the play icon.
        Assert.Equal("en", enPlayer.player!.Clip?.Name);
        Assert.True(enPlayer.player.IsPrepared);
        Assert.True(enPlayer.isNewStart);

        button.OnClick.Invoke();
        host.Step(3);
        Assert.True(ita.ActiveSelf);
        Assert.False(en.ActiveSelf);
        Assert.Same(itaFlag, Flag(h));
        Assert.True(itaPlayer.player!.IsPrepared);
    }

    [Fact]
    public void A_clip_still_downloading_is_prepared_when_it_arrives()
    {
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        var h = Page(enClip: false);
        h.ChangeLanguage();
        // These steps run with the English page in view and no clip, showing that the wait leaves
        // the player empty instead of failing.
        host.Step(5);
        Assert.True(en.ActiveSelf);
        Assert.Null(enPlayer.player!.Clip);
        // The clip arrives after the switch, so the page has to notice it during the following
        // steps without another call to ChangeLanguage.
        enDownloader.downloadedClip = Clip("en");
        host.Step(3);
        Assert.Equal("en", enPlayer.player.Clip?.Name);
        Assert.True(enPlayer.player.IsPrepared);
    }
}
