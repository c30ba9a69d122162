/*
 * Turns a list of categories into plain text for people to read. Format writes a line of totals,
 * then each category with its items through FormatItem, all appended to one StringBuilder in list
 * order. Line fixes the indentation and line ending of a field but writes its value as given, so
 * texts from the catalogue pass through Quote first. Numbers are formatted with the invariant
 * culture and lines end in a bare '\n', so neither depends on the machine's settings.
 */
using System.Globalization;
using System.Text;

namespace ArTolvik.Catalogue;

/// <summary>A readable listing of a catalogue, one field per line. Passwords are shown only when asked for.</summary>
public static class ManifestText
{
    public static string Format(IReadOnlyList<ArCategory> categories, bool showSecrets = false)
    {
        var sb = new StringBuilder();
        // A category whose items array is null counts as zero here and is listed below as having 0
        // items, so the total matches the sections.
        int itemTotal = categories.Sum(c => c.items?.Length ?? 0);
        sb.Append(CultureInfo.InvariantCulture, $"{categories.Count} categories, {itemTotal} items\n");
        foreach (var category in categories)
        {
            var items = category.items ?? Array.Empty<ArCategoryItem>();
            sb.Append(CultureInfo.InvariantCulture, $"\ncategory {Quote(category.Name)} ({items.Length} items)\n");
            foreach (var item in items) FormatItem(sb, item, showSecrets);
        }
        return sb.ToString();
    }

    private static void FormatItem(StringBuilder sb, ArCategoryItem item, bool showSecrets)
    {
        sb.Append(CultureInfo.InvariantCulture, $"  item {Quote(item.Name)}\n");
        Line(sb, "categoryItemName", Quote(item.categoryItemName));
        Line(sb, "handlerPrefabName", Quote(item.HandlerPrefabName));
        Line(sb, "categoryItemAddress", Quote(item.categoryItemAddress));
        Line(sb, "categoryItemDescriptionKey", Quote(item.categoryItemDescriptionKey));
        Line(sb, "gpsLocations", string.Join(" ", (item.gpsLocations ?? new List<HighPrecisionPosition>()).Select(p => p.ToString())));
        Line(sb, "openTimes", string.Join(" | ", item.openTimes.Select(Quote)));
        // The same index picks the name and the value, which relies on FieldNames and the Social
        // indexer sharing one order. Empty links are left out; the indexer turns null into an
        // empty string, so Length can be read directly.
        for (int i = 0; i < Social.FieldCount; i++)
            if (item.socialInfo[i].Length > 0) Line(sb, "socialInfo." + Social.FieldNames[i], Quote(item.socialInfo[i]));
        // HasPassword is tested first, so an item without one reads "(none)" whatever showSecrets
        // says; otherwise the reader still learns that a password exists.
        string password = !item.HasPassword ? "(none)" : showSecrets ? Quote(item.acessPassword) : "(set, hidden)";
        Line(sb, "acessPassword", password);
        Line(sb, "arEnabledModes", item.arEnabledModes.ToString());
        Line(sb, "useExtendedTracking", item.useExtendedTracking ? "true" : "false");
        Line(sb, "tags", string.Join(", ", (item.tags ?? Array.Empty<string>()).Select(Quote)));
        // A null table is replaced by a new one, so the summary and the loop need no null case.
        var table = item.resourceHandler ?? new CategoryItemResourceHandler();
        var entries = table.Entries;
        Line(sb, "resourceHandler", string.Create(CultureInfo.InvariantCulture,
            $"{entries.Count} entries, {table.TotalContentLength} bytes"));
        foreach (var (name, info) in entries)
        {
            sb.Append(CultureInfo.InvariantCulture, $"      {Quote(name)}: {info.ResourceType} {Quote(info.Url)} hash {Quote(info.Hash)} {info.ContentLength} bytes");
            if (info is AssetBundleResourceDownloadInfo bundle) sb.Append(CultureInfo.InvariantCulture, $" bundle {Quote(bundle.AssetBundleName)}");
            sb.Append('\n');
        }
    }

    private static void Line(StringBuilder sb, string field, string value) =>
        sb.Append("    ").Append(field).Append(": ").Append(value).Append('\n');

    // Control characters are escaped so a hostile name cannot rewrite the terminal.
    private static string Quote(string? s)
    {
        // Null and empty both print as "".
        s ??= string.Empty;
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
