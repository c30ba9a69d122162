/*
 * Creates the desk's palette on a headless host and checks that its two buttons carry the label of
 * the current language, both when built and after a later change.
 */
using ArTolvik.Localisation;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Desk.Tests;

/// <summary>The crayon box's own buttons speak the app's language and follow a change made while the box exists.</summary>
public sealed class DeskPaletteTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Finds a button by its object name, which does not depend on the language, and includes
    /// inactive labels.
    /// </summary>
    private string Label(string button) =>
        host.Engine.Scenes.AllObjects().Single(g => g.Name == button).GetComponentInChildren<Text>(includeInactive: true)!.Value;

    [Theory]
    [InlineData(SystemLanguage.Italian, "Colora", "Scambia")]
    [InlineData(SystemLanguage.German, "Malen", "Tauschen")]
    [InlineData(SystemLanguage.English, "Paint", "Swap")]
    public void PaintAndSwapAreInTheChosenLanguage(SystemLanguage language, string paint, string swap)
    {
        // French is none of the tested languages, so every case is a real change.
        LanguageManager.SetLanguage(SystemLanguage.French);
        new GameObject("Palette").AddComponent<DeskPalette>();
        host.Step();
        Assert.Equal("Peindre", Label("PaintToggle"));
        Assert.Equal("Échanger", Label("SwapColoured"));

        // No step follows, so the labels must have changed by the time SetLanguage returns.
        LanguageManager.SetLanguage(language);
        Assert.Equal(paint, Label("PaintToggle"));
        Assert.Equal(swap, Label("SwapColoured"));
    }
}
