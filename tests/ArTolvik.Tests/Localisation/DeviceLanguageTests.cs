/*
 * Checks how the device language is worked out from locale variables and the UI culture, and how
 * languages map to two-letter codes. Detect passes the variables in through a lookup function, so
 * the results do not depend on the environment of the machine running the tests.
 */
using System.Globalization;
using ArTolvik.Localisation;

namespace ArTolvik.Tests.Localisation;

public class DeviceLanguageTests
{
    /// <summary>
    /// The default culture "" is the invariant one, which yields Unknown, so any language found
    /// under it must come from the variables.
    /// </summary>
    private static SystemLanguage Detect(string? lcAll, string? lcMessages, string? lang, string culture = "")
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        return DeviceLanguage.Detect(name => env.GetValueOrDefault(name), CultureInfo.GetCultureInfo(culture));
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG, and an empty value counts as unset. "C.UTF-8" is
    /// a set value, so it ends the search with Unknown although LANG names Italian. Encoding and
    /// modifier suffixes are ignored, but the region matters for Chinese.
    /// </summary>
    [Theory]
    [InlineData("it_IT.UTF-8", null, "en_US.UTF-8", SystemLanguage.Italian)]
    [InlineData(null, "fr_FR.UTF-8", "en_US.UTF-8", SystemLanguage.French)]
    [InlineData("", "", "de_DE@euro", SystemLanguage.German)]
    [InlineData(null, null, "es-ES", SystemLanguage.Spanish)]
    [InlineData(null, null, "pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData(null, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("C.UTF-8", null, "it_IT.UTF-8", SystemLanguage.Unknown)]
    [InlineData(null, null, "POSIX", SystemLanguage.Unknown)]
    public void LocaleVariablesDecideInTheirOrderOfPrecedence(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        Assert.Equal(expected, Detect(lcAll, lcMessages, lang));
    }

    [Theory]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("it", SystemLanguage.Italian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void WithoutLocaleVariablesTheUiCultureDecides(string culture, SystemLanguage expected)
    {
        // The blank LC_MESSAGES must count as unset too, or it would hide the culture.
        Assert.Equal(expected, Detect(null, " ", null, culture));
    }

    [Theory]
    [InlineData(SystemLanguage.Italian, "IT")]
    [InlineData(SystemLanguage.English, "EN")]
    [InlineData(SystemLanguage.French, "FR")]
    [InlineData(SystemLanguage.German, "DE")]
    [InlineData(SystemLanguage.Spanish, "ES")]
    public void CodesMapBothWays(SystemLanguage language, string code)
    {
        Assert.Equal(code, LanguageCodes.ToCode(language));
        Assert.True(LanguageCodes.TryFromCode(code, out var back));
        Assert.Equal(language, back);
    }

    /// <summary>
    /// Parsing is case-sensitive, and null gives false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("it")]
    [InlineData("PT")]
    [InlineData(null)]
    public void OnlyTheFiveUpperCaseCodesParse(string? code)
    {
        Assert.False(LanguageCodes.TryFromCode(code, out _));
    }

    [Fact]
    public void LanguagesWithoutACodeAreEnglish()
    {
        // The mapping is therefore not reversible for such languages: Portuguese becomes "EN",
        // which reads back as English.
        Assert.Equal("EN", LanguageCodes.ToCode(SystemLanguage.Portuguese));
        // The numeric values are pinned, so reordering the enum fails here.
        Assert.Equal(10, (int)SystemLanguage.English);
        Assert.Equal(14, (int)SystemLanguage.French);
        Assert.Equal(15, (int)SystemLanguage.German);
        Assert.Equal(21, (int)SystemLanguage.Italian);
        Assert.Equal(34, (int)SystemLanguage.Spanish);
    }
}
