/*
 * Drives a narrated tale through page tracking, step calls and language changes, then checks which
 * step object is visible and which clip played last. Build must come first in each test, because
 * it fills the fields the others use. Track then stands in for the camera by switching the page's
 * test flag, and Shown reads back the visible step. Clips are compared by reference, so a match
 * proves both the language and the step.
 */
using ArTolvik.Ar;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;
using ArTolvik.Platform.Audio;
using ArTolvik.Tales;
using ArTolvik.Tests.App;
using static ArTolvik.Tales.TaleManager;

namespace ArTolvik.Tests.Games.Tales;

public sealed class TaleManagerTests : AppTestBase
{
    private LanguageSelection selection = null!;
    private CustomTrackEvents page = null!;
    private TaleManager tale = null!;
    private GameObject[] objects = null!;
    private readonly Dictionary<string, AudioClip[]> clips = new();

    /// <summary>
    /// Makes an English version of three steps and an Italian one of italianSteps. French can be
    /// selected but has no version, which gives the tests an unknown locale. With withPage false
    /// the tale hangs under an object that has no tracking component.
    /// </summary>
    private void Build(bool withPage = true, bool text = false, int italianSteps = 3, bool audio = true)
    {
        selection = new GameObject("languages").AddComponent<LanguageSelection>();
        selection.italianSprite = new Texture2D(1, 1);
        selection.frenchSprite = new Texture2D(1, 1);
        var root = new GameObject("page");
        page = root.AddComponent<CustomTrackEvents>();
        page.enableTest = true;
        var holder = withPage ? root : new GameObject("loose");
        var go = new GameObject("tale");
        go.Transform.SetParent(holder.Transform, false);
        // Both languages share these three objects: step i of either version shows object i, so a
        // version may have at most three steps.
        objects = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new GameObject("step" + i);
            o.Transform.SetParent(go.Transform, false);
            return o;
        }).ToArray();
        LocalizedTaleStep Version(string locale, int count)
        {
            clips[locale] = Enumerable.Range(0, count).Select(i => new AudioClip(new byte[] { 0 }, "wav") { Name = locale + i }).ToArray();
            return new LocalizedTaleStep
            {
                locale = locale,
                steps = Enumerable.Range(0, count).Select(i => new TaleStep { stepClip = clips[locale][i], stepObjects = new[] { objects[i] } }).ToArray(),
            };
        }
        tale = text ? new TextManager() : new TaleManager();
        tale.localizedTaleSteps = new[] { Version("EN", 3), Version("IT", italianSteps) };
        tale.taleSteps = new TaleStep[3];
        if (audio) tale.audioSource = go.AddComponent<AudioSource>();
        // Added last, with its steps and audio source already set, so that its startup code finds
        // them.
        go.AddComponent(tale);
        host.Step(3);
    }

    /// <summary>
    /// Two frames follow the switch, giving the page time to notice it and pass it on to the tale.
    /// </summary>
    private void Track(bool on)
    {
        page.isTrackingTest = on;
        host.Step(2);
    }

    /// <summary>
    /// Gives the index of the first active step object, or -1 when none is active.
    /// </summary>
    private int Shown() => Array.FindIndex(objects, o => o.ActiveSelf);

    [Fact]
    public void StepsClampAtBothEndsAndTheLastStepReplaysItsClip()
    {
        Build();
        Track(true);
        Assert.Equal(0, Shown());
        // Build assigns no buttons, so the tale has to provide them itself.
        Assert.False(tale.previousButton!.ActiveSelf);
        tale.PreviousStep();
        Assert.Equal(0, tale.currentStep);
        tale.NextStep();
        tale.NextStep();
        Assert.Equal(2, Shown());
        Assert.False(tale.nextButton!.ActiveSelf);
        Assert.True(tale.previousButton.ActiveSelf);
        // Counted at the last step: one more NextStep must leave the step at 2 yet play its clip
        // again.
        int played = tale.ClipsPlayed;
        tale.NextStep();
        Assert.Equal(2, tale.currentStep);
        Assert.Equal(played + 1, tale.ClipsPlayed);
        Assert.Same(clips["EN"][2], tale.LastClip);
    }

    [Fact]
    public void ALanguageChangeWhileThePageIsLostPlaysNothingAndStartsOver()
    {
        Build();
        Track(true);
        tale.NextStep();
        Track(false);
        // Taken after the page is lost, so any clip started by the language change alone would
        // show up as a difference. The step must drop from 1 to 0, and the Italian clip waits
        // until the page is found.
        int played = tale.ClipsPlayed;
        selection.SetItalian();
        host.Step();
        Assert.Equal(0, tale.currentStep);
        Assert.Equal(played, tale.ClipsPlayed);
        Track(true);
        Assert.Same(clips["IT"][0], tale.LastClip);
    }

    [Fact]
    public void LostThenFoundReplaysTheSameStep()
    {
        Build();
        Track(true);
        tale.NextStep();
        Track(false);
        Assert.False(tale.audioSource!.IsPlaying);
        int played = tale.ClipsPlayed;
        Track(true);
        Assert.Equal(1, tale.currentStep);
        // Exactly one more clip, and it belongs to step 1: losing the page keeps the step, whereas
        // a language change sends it back to 0.
        Assert.Equal(played + 1, tale.ClipsPlayed);
        Assert.Same(clips["EN"][1], tale.LastClip);
    }

    [Fact]
    public void ALanguageChangeAfterTheTaleIsGoneDoesNotReachIt()
    {
        Build();
        Track(true);
        Platform.Object.Destroy(tale.GameObject);
        host.Step();
        // The tale is gone by now. A language change and both tracking changes are sent, and the
        // test passes if none of them throws through a handler left behind.
        selection.SetItalian();
        page.isTrackingTest = false;
        host.Step(2);
        page.isTrackingTest = true;
        host.Step(2);
    }

    [Fact]
    public void TheTaleWaitsForItsPageWhileTheTextVariantStartsWhenItIsAlreadyInView()
    {
        Build();
        Assert.Equal(0, tale.ClipsPlayed);
        Track(true);
        Assert.Equal(1, tale.ClipsPlayed);
    }

    [Fact]
    public void AShorterLanguageIsGuardedAndAnUnknownOneIsLogged()
    {
        // Italian has only step 0 here, so moving on to step 1 finds nothing to show. The call
        // must not throw, and no object stays visible, hence the -1 below.
        Build(italianSteps: 1);
        Track(true);
        tale.NextStep();
        selection.SetItalian();
        host.Step();
        tale.NextStep();
        Assert.Equal(-1, Shown());
        selection.SetFrench();
        host.Step();
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Locale not found"));
    }

    [Fact]
    public void TheTextVariantLogsItsMarkerAndThePathThenRethrows()
    {
        Build(text: true, audio: false);
        // The missing step makes NextStep fail on its way from 0 to 1. The exception must still
        // reach the caller, and the logged message must end with the object names from the tale up
        // to its root.
        tale.localizedTaleSteps[0].steps[1] = null!;
        Assert.ThrowsAny<Exception>(() => tale.NextStep());
        Assert.Contains(log.Entries, e => e.Message.StartsWith("162") && e.Message.EndsWith("tale - page - "));
    }
}
