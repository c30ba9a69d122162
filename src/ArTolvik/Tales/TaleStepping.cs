namespace ArTolvik.Tales;

/// <summary>
/// The stepping rules of a narrated tale, as plain values: how many steps it has (the first language's
/// count is the one the buttons follow), where next and previous lead, which buttons show, and which
/// language's version plays.
/// </summary>
public static class TaleStepping
{
    /// <summary>The step count the buttons follow: that of the first language's version.</summary>
    public static int StepsLength(IReadOnlyList<int> stepsPerLanguage) => stepsPerLanguage.Count == 0 ? 0 : stepsPerLanguage[0];

    public static int Next(int current, int stepsLength) => Math.Max(0, Math.Min(current + 1, stepsLength - 1));

    public static int Previous(int current) => Math.Max(current - 1, 0);

    public static bool ShowNext(int current, int stepsLength) => current < stepsLength - 1;

    public static bool ShowPrevious(int current) => current > 0;

    /// <summary>The version to play: the last one whose code is the selected language; -1 when none is.</summary>
    public static int SelectVersion(IReadOnlyList<string?> locales, string selected)
    {
        int found = -1;
        for (int i = 0; i < locales.Count; i++)
            if (string.Equals(locales[i], selected, StringComparison.Ordinal)) found = i;
        return found;
    }

    /// <summary>Whether a version has the step; a shorter one simply has nothing to show for it.</summary>
    public static bool HasStep(int stepCount, int index) => index >= 0 && index < stepCount;
}
