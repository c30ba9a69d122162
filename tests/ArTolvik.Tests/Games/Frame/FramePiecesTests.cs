/*
 * Checks the small parts that the board games share: picking by tag, pointer claims, tracked
 * visibility, the quiz reset and the result banner. Each test builds its own objects and advances
 * the fixture's headless host by hand, since tracking changes and timed hiding show only after a
 * step. The language tests go through the shared LanguageManager.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Games.Frame;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Physics;
using ArTolvik.Platform.UI;
using ArTolvik.Tests.Localisation;

namespace ArTolvik.Tests.Games.Frame;

public sealed class FramePiecesTests : LocalisationFixture
{
    /// <summary>
    /// Centres a cube on the z axis, so with size 1 it reaches 0.5 to each side of a ray along that
    /// axis.
    /// </summary>
    private static GameObject Box(string name, string tag, float z, float size = 1f)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, size, size);
        return go;
    }

    [Fact]
    public void APickKeepsTheNearestHitWithTheTag()
    {
        // Lies in front of both nodes, so a pick that took the first hit and only then looked at
        // the tag would fail.
        Box("Near but other", "Plane", 2);
        var near = Box("Near node", "Node", 5);
        Box("Far node", "Node", 9);
        host.Step();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(near, TapPicker.Pick(ray, "Node")!.Value.Collider.GameObject);
        Assert.Null(TapPicker.Pick(ray, "Ball"));
        // A thin sphere still finds a piece the ray just misses.
        var offRay = new Ray(new Vector3(0.52f, 0, 0), Vector3.UnitZ);
        Assert.Null(TapPicker.Pick(offRay, "Node"));
        Assert.Same(near, TapPicker.Pick(offRay, "Node", radius: 0.05f)!.Value.Collider.GameObject);
    }

    [Fact]
    public void ClaimsArePerOwnerAndPerEngine()
    {
        var a = new object();
        var b = new object();
        Assert.False(GamePointerClaim.IsHeld(host.Engine));
        GamePointerClaim.Claim(host.Engine, a);
        GamePointerClaim.Claim(host.Engine, b);
        // Releasing one owner must leave the other's claim in force, so a single shared flag would
        // not do.
        GamePointerClaim.Release(host.Engine, a);
        Assert.True(GamePointerClaim.IsHeld(host.Engine));
        using (var other = new HeadlessHost()) Assert.False(GamePointerClaim.IsHeld(other.Engine));
        // The second host had an engine of its own, so the fixture's engine is made current again
        // before going on.
        host.Engine.MakeCurrent();
        GamePointerClaim.Set(host.Engine, b, false);
        Assert.False(GamePointerClaim.IsHeld(host.Engine));
    }

    [Fact]
    public void GameStartShowsItsObjectsOnlyWhileThePageIsTracked()
    {
        var page = new GameObject("Page");
        var events = page.AddComponent<CustomTrackEvents>();
        var game = new GameObject("Game");
        // GameStart is handed only objectRoot, so its place below the page is what ties it to the
        // track events.
        game.Transform.SetParent(page.Transform, false);
        var objects = new GameObject("Objects");
        objects.Transform.SetParent(game.Transform, false);
        game.AddComponent<GameStart>().objectRoot = objects;
        host.Step();
        // Both test flags stand in for real tracking, and the next step is what carries them to
        // the game objects.
        events.enableTest = true;
        events.isTrackingTest = true;
        host.Step();
        Assert.True(objects.ActiveSelf);
        events.isTrackingTest = false;
        host.Step();
        Assert.False(objects.ActiveSelf);
    }

    [Fact]
    public void AQuizStartsOverOncePerLanguageChange()
    {
        var resets = 0;
        var button = new GameObject("Reset").AddComponent<Button>();
        button.OnClick.AddListener(() => resets++);
        var quiz = new GameObject("Quiz").AddComponent<Quiz>();
        quiz.resetButton = button;
        host.Step();
        LanguageManager.SetLanguage(SystemLanguage.German);
        Assert.Equal(1, resets);
        // A refresh leaves the language at German, so the quiz must not start over and lose its
        // answers.
        LanguageManager.Refresh();
        Assert.Equal(1, resets);
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        Assert.Equal(2, resets);
    }

    [Fact]
    public void ABannerShowsItsTextsInTheLanguageWithItsJingleAndHidesOnTime()
    {
        LanguageManager.SetLanguage(SystemLanguage.French);
        var go = new GameObject("Banner");
        var banner = go.AddComponent<GameBanner>();
        banner.winSound = GameTestSounds.Source(go.Transform, "Win");
        banner.loseSound = GameTestSounds.Source(go.Transform, "Lose");
        host.Step();
        // With won set to false only the losing jingle may play. The text is passed as a key,
        // which is why the French word appears in the banner.
        banner.Show(MainGameUIManager.PlayKey, won: false, seconds: 2f);
        Assert.True(banner.IsShown);
        Assert.True(banner.loseSound.IsPlaying);
        Assert.False(banner.winSound.IsPlaying);
        Assert.Contains(go.GetComponentsInChildren<Text>(), t => t.Value == "Jouer");
        // Runs just past the 2 s asked for, so the banner has to hide by itself.
        host.StepSeconds(2.1f);
        Assert.False(banner.IsShown);
    }
}
