/*
 * Checks the components that put the current language on screen: texts, pictures, sounds, the
 * language selection with its dependent objects, and the dropdown menu. Each test assembles game
 * objects by hand, lets the host run frames where startup or animation needs them, then changes
 * the language or the selected code and reads the fake targets. Two separate states are involved:
 * LanguageManager's language drives texts, pictures and sounds, while LanguageSelection's code
 * drives the language objects. Helpers build objects inactive when their fields must be set before
 * startup.
 */
using ArTolvik.Easing;
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.Assets;

namespace ArTolvik.Tests.Localisation;

public sealed class LocalisedComponentTests : LocalisationFixture
{
    /// <summary>
    /// Puts a plain and a rich target on the same object before the language component, so a test
    /// can see which one is chosen as TextComponent and that both receive the text.
    /// </summary>
    private static (GameObject Go, FakeText Plain, FakeRichText Rich, MultiLanguageText Text) Label(string key)
    {
        var go = new GameObject("label");
        var plain = go.AddComponent<FakeText>();
        var rich = go.AddComponent<FakeRichText>();
        var text = go.AddComponent<MultiLanguageText>();
        text.LanguageKey = key;
        return (go, plain, rich, text);
    }

    [Fact]
    public void TextAppearsOnTheFirstFrameAndFollowsEveryLanguageChange()
    {
        var (_, plain, rich, text) = Label("categoryName_Animali");
        Assert.True(text.isInit);
        Assert.Same(rich, text.TextComponent);
        // The component is initialised as soon as it is added, but nothing is written until the
        // first frame. That is why the key can still be assigned after AddComponent.
        Assert.Equal("", plain.Text);
        host.Step();
        Assert.Equal("Animals", plain.Text);
        Assert.Equal("Animals", rich.Text);

        LanguageManager.SetLanguage(SystemLanguage.Spanish);
        // No frame is stepped after SetLanguage: the change has to reach the targets within the
        // call itself.
        Assert.Equal("Animales", plain.Text);
        Assert.Equal("Animales", rich.Text);
    }

    [Fact]
    public void ReplacementCharactersAreShownAsSpaces()
    {
        // The replaced character becomes one space and the space after it stays, hence the two
        // spaces in the expected text.
        UseTables(("English", Table("English", ("k", "caf\uFFFD au lait"))));
        var (_, plain, _, _) = Label("k");
        host.Step();
        Assert.Equal("caf  au lait", plain.Text);
    }

    [Fact]
    public void WidgetsThatKnowNothingOfLocalisationAreReachedThroughTheirRegistration()
    {
        // ForeignLabel implements no target interface, so the getter and setter given here are the
        // only way to its Caption. They must be registered before the language component looks for
        // a target.
        LocalisedTargets.RegisterText<ForeignLabel>(l => l.Caption, (l, s) => l.Caption = s);
        var go = new GameObject("foreign");
        var label = go.AddComponent<ForeignLabel>();
        go.AddComponent<MultiLanguageText>().LanguageKey = "button_store_start";
        host.Step();
        Assert.Equal("Start", label.Caption);
        LanguageManager.SetLanguage(SystemLanguage.German);
        Assert.Equal("Starten", label.Caption);
    }

    [Fact]
    public void DestroyedComponentsStopListening()
    {
        var (go, plain, _, text) = Label("tris_tie");
        host.Step();
        GameObject.Destroy(text);
        // The frame after Destroy lets the removal take effect. The English text then has to
        // survive the switch to Italian, which shows that the component no longer writes to the
        // label.
        host.Step();
        Assert.False(text.isInit);
        LanguageManager.SetLanguage(SystemLanguage.Italian);
        Assert.Equal("It's a draw!", plain.Text);
        Assert.NotNull(go);
    }

    [Fact]
    public void PictureAndSoundFollowTheTranslatedNameAndKeepTheOldOneWhenThereIsNone()
    {
        UseTables(("English", Table("English", ("flag", "flag_en"))),
                  ("Italian", Table("Italian", ("flag", "flag_it"))),
                  ("French", Table("French", ("flag", "drapeau_inconnu"))));
        var en = new Texture2D(1, 1) { Name = "en" };
        var it = new Texture2D(1, 1) { Name = "it" };
        var enClip = new AudioClip(new byte[1], "wav");
        var itClip = new AudioClip(new byte[1], "wav");

        var go = new GameObject("flag");
        var image = go.AddComponent<FakeImage>();
        var audio = go.AddComponent<FakeAudio>();
        var picture = go.AddComponent<MultiLanguageImage>();
        picture.LanguageKey = "flag";
        // The pictures are listed Italian first and the sounds English first, so a lookup that
        // went by position instead of by key would fail one of the two.
        picture.Images = new() { new() { Key = "flag_it", Image = it }, new() { Key = "flag_en", Image = en } };
        var sound = go.AddComponent<MultiLanguageAudio>();
        sound.LanguageKey = "flag";
        sound.Audio = new() { new() { Key = "flag_en", Clip = enClip }, new() { Key = "flag_it", Clip = itClip } };
        host.Step();
        Assert.Same(en, image.Sprite);
        Assert.Same(enClip, audio.Clip);

        LanguageManager.SetLanguage(SystemLanguage.Italian);
        Assert.Same(it, image.Sprite);
        Assert.Same(itClip, audio.Clip);

        LanguageManager.SetLanguage(SystemLanguage.French);
        Assert.Same(it, image.Sprite);
        Assert.Same(itClip, audio.Clip);
        Assert.True(log.Contains("no picture 'drapeau_inconnu'"));
    }

    private LanguageSelection Selection(bool withFrench = true)
    {
        var flag = new Texture2D(1, 1);
        var go = new GameObject("languages");
        go.SetActive(false);
        var selection = go.AddComponent<LanguageSelection>();
        // The object is still inactive here, so the sprites are in place when it is switched on. A
        // language without a sprite is not offered, as the French case without one shows by
        // starting at EN.
        selection.italianSprite = selection.germanSprite = selection.spanishSprite = selection.englishSprite = flag;
        if (withFrench) selection.frenchSprite = flag;
        go.SetActive(true);
        return selection;
    }

    [Theory]
    [InlineData(SystemLanguage.Italian, true, "IT")]
    [InlineData(SystemLanguage.French, true, "FR")]
    [InlineData(SystemLanguage.French, false, "EN")]
    [InlineData(SystemLanguage.German, true, "DE")]
    [InlineData(SystemLanguage.Spanish, true, "ES")]
    [InlineData(SystemLanguage.Portuguese, true, "EN")]
    public void SelectionStartsWithTheCodeOfTheCurrentLanguage(SystemLanguage device, bool withFrench, string code)
    {
        // Replaces the English set by the base constructor, and must come before the selection is
        // created because its starting code is read from the current language.
        DeviceLanguage.Override = device;
        var selection = Selection(withFrench);
        Assert.Same(selection, LanguageSelection.Instance);
        Assert.Equal(code, selection.CurrentSelectedLanguage);
    }

    [Fact]
    public void SelectingACodeAnnouncesItButLeavesTheTextsAlone()
    {
        var selection = Selection();
        var heard = new List<string>();
        selection.languageChanged += heard.Add;
        selection.SetGerman();
        selection.SetSpanish();
        Assert.Equal(new[] { "DE", "ES" }, heard);
        // Choosing a code only raises the event. LanguageManager stays on English, so a caller
        // that wants the texts to change has to set the language as well.
        Assert.Equal(SystemLanguage.English, LanguageManager.CurrentLanguage);
    }

    // Fields are in place before an object comes alive, as a scene or template sets them.
    private static GameObject LanguageObject(string locale)
    {
        var go = new GameObject(locale);
        go.SetActive(false);
        go.AddComponent<LanguageObject>().locale = locale;
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void LanguageObjectsShowOnlyTheirLanguage()
    {
        var selection = Selection();
        var italian = LanguageObject("IT");
        var english = LanguageObject("EN");
        Assert.False(italian.ActiveSelf);
        Assert.True(english.ActiveSelf);

        selection.SetItalian();
        Assert.True(italian.ActiveSelf);
        Assert.False(english.ActiveSelf);

        // Switched on by hand while another code is selected: it hides itself again.
        english.SetActive(true);
        Assert.False(english.ActiveSelf);
    }

    [Fact]
    public void LanguageObjectComingAliveBeforeTheSelectionStillFollowsIt()
    {
        var early = LanguageObject("ES");
        // With no selection to compare against, the object stays visible. Once one exists with EN
        // as its code, switching the object off and on makes it check again and hide.
        Assert.True(early.ActiveSelf);
        var selection = Selection();
        early.SetActive(false);
        early.SetActive(true);
        Assert.False(early.ActiveSelf);
        selection.SetSpanish();
        // The object was inactive when Spanish was chosen, so it must keep listening while hidden
        // or it could never come back.
        Assert.True(early.ActiveSelf);
    }

    private (LanguageDropdown Menu, FakePanel Panel) Dropdown()
    {
        var go = new GameObject("menu");
        go.SetActive(false);
        var panel = go.AddComponent<FakePanel>();
        var menu = go.AddComponent<LanguageDropdown>();
        menu.targetHeight = 200f;
        menu.animationTime = 0.5f;
        menu.animationType = EasingFunctions.EaseType.Linear;
        go.SetActive(true);
        return (menu, panel);
    }

    [Fact]
    public void DropdownOpensAndClosesAlongItsCurve()
    {
        var (menu, panel) = Dropdown();
        menu.Toggle();
        Assert.True(menu.isOpen);
        // Fifteen frames of 0.05 s make 0.75 s, longer than the 0.5 s animation, so the exact end
        // height can be expected.
        host.Step(15, 0.05f);
        Assert.Equal(200f, panel.Height);
        menu.Toggle();
        Assert.False(menu.isOpen);
        host.Step(15, 0.05f);
        Assert.Equal(0f, panel.Height);
    }

    [Fact]
    public void ReversingHalfWayContinuesFromTheHeightReached()
    {
        var (menu, panel) = Dropdown();
        menu.Open();
        // Five frames of 0.05 s are half of the 0.5 s animation, so a linear curve to 200 is near
        // 100. The range leaves a margin of 10 either way for frame timing.
        host.Step(5, 0.05f);
        float reached = panel.Height;
        Assert.InRange(reached, 90f, 110f);
        menu.Toggle();
        Assert.Equal(reached, panel.Height, 3);
        host.Step(1, 0.05f);
        // At the opening speed of 400 units a second, one frame covers 20. The limit of 30 allows
        // that but catches a jump to the full height or straight to zero.
        Assert.InRange(panel.Height, reached - 30f, reached);
        host.Step(15, 0.05f);
        Assert.Equal(0f, panel.Height);
    }
}
