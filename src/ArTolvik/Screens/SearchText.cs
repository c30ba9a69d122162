using System.Globalization;
using System.Text;

namespace ArTolvik.Screens;

/// <summary>
/// Text in the form searches compare: lower case and without accents, so that "citta" finds "Città"
/// and "CHATEAU" finds "château".
/// </summary>
public static class SearchText
{
    public static string Fold(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var lower = text.ToLowerInvariant();
        if (IsPlainAscii(lower)) return lower;
        var decomposed = lower.Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            sb.Append(c switch
            {
                'ß' => "ss",
                'æ' => "ae",
                'œ' => "oe",
                'ø' => "o",
                'ł' => "l",
                _ => c.ToString(),
            });
        }
        return sb.ToString().Normalize(NormalizationForm.FormC);
    }

    private static bool IsPlainAscii(string s)
    {
        foreach (var c in s)
            if (c > 0x7f) return false;
        return true;
    }
}
