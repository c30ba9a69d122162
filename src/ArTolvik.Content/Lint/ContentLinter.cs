/*
 * Walks a built catalogue folder and gathers the problems found in it into one list. Lint reads
 * the manifest of each edition present and passes its items to LintItem, which opens the handler
 * bundle, finds the game slots in its template and runs the matching rules on them. Bundles are
 * opened through one local function that remembers them, so they can all be disposed when the item
 * is done. SlotsChecked is reset at the start of a run and counted up along the way, so one
 * instance should not run twice at the same time.
 */
using ArTolvik.Catalogue;
using ArTolvik.Content.Demo;
using ArTolvik.Platform.Bundles;
using ArTolvik.Platform.Templates;

namespace ArTolvik.Content.Lint;

/// <summary>
/// Checks a built catalogue folder (one sub-folder per edition with its "manifest.bin" and bundles) against
/// every game's content contract. Problems that stop the check itself (a missing bundle, an unreadable
/// template) are reported as problems too, so one run lists everything.
/// </summary>
public sealed class ContentLinter
{
    private readonly IReadOnlyList<ILintRule> rules;

    /// <summary>
    /// Null selects the full rule set; an empty list leaves only the checks on manifests, bundles
    /// and templates.
    /// </summary>
    public ContentLinter(IReadOnlyList<ILintRule>? rules = null)
    {
        this.rules = rules ?? LintRules.All;
    }

    /// <summary>How many game slots the last run looked at.</summary>
    public int SlotsChecked { get; private set; }

    public List<LintProblem> Lint(string folder)
    {
        SlotsChecked = 0;
        var problems = new List<LintProblem>();
        var any = false;
        foreach (var edition in ContentAddress.Editions)
        {
            var manifestPath = Path.Combine(folder, ContentAddress.ManifestPath(edition));
            // An edition without a manifest is skipped silently; it is a problem only when no
            // edition has one.
            if (!File.Exists(manifestPath)) continue;
            any = true;
            ArCategory[] categories;
            try
            {
                categories = ManifestFile.Read(File.ReadAllBytes(manifestPath));
            }
            catch (ManifestFormatException e)
            {
                // An unreadable manifest ends the check of this edition but not of the others.
                // Other exceptions, such as a failed file read, are not caught and end the run.
                problems.Add(new LintProblem(edition, "manifest.bin", "-", e.Message));
                continue;
            }
            // An item listed in several categories is checked once per edition.
            foreach (var item in categories.SelectMany(c => c.items).DistinctBy(i => i.Name))
                LintItem(folder, edition, item, problems);
        }
        if (!any) problems.Add(new LintProblem("-", folder, "-", "no edition manifest found below this folder"));
        return problems;
    }

    private void LintItem(string folder, string edition, ArCategoryItem item, List<LintProblem> problems)
    {
        var opened = new List<AssetBundle>();
        try
        {
            // Gives null when the resource is unknown, its address has no local path or the file
            // is absent, and throws AssetBundleException when the bundle cannot be loaded. Opened
            // bundles belong to LintItem, so callers must not dispose them.
            AssetBundle? Open(string resource)
            {
                if (item.resourceHandler.TryGetResource(resource) is not { } info) return null;
                var path = LocalPath(folder, edition, info.Url);
                if (path is null || !File.Exists(path)) return null;
                var bundle = AssetBundle.LoadFromFile(path);
                opened.Add(bundle);
                return bundle;
            }

            var handlerName = item.handlerPrefabName;
            AssetBundle? handlerBundle;
            try
            {
                handlerBundle = Open(handlerName);
            }
            catch (AssetBundleException e)
            {
                problems.Add(new LintProblem(item.Name, handlerName, "-", "handler bundle is damaged: " + e.Message));
                return;
            }
            if (handlerBundle is null)
            {
                problems.Add(new LintProblem(item.Name, handlerName, "-", "handler bundle is missing"));
                return;
            }
            if (handlerBundle.LoadAsset<Template>(handlerName) is not { } template)
            {
                problems.Add(new LintProblem(item.Name, handlerName, "-", "handler bundle has no template of that name"));
                return;
            }
            foreach (var slot in template.Root.DepthFirst().Where(n => n.Tag == DemoCatalogueBuilder.GameSlotTag))
            {
                SlotsChecked++;
                var view = new LintSlot(edition, item.Name, template, slot, handlerBundle, r =>
                {
                    // For a rule, a damaged bundle looks the same as a missing one: both arrive as
                    // null, and the run goes on.
                    try { return Open(r); }
                    catch (AssetBundleException) { return null; }
                });
                // A rule applies when its Game equals the slot node's name, or to any slot when it
                // is "*". AddRange enumerates lazy rules at once, while the bundles are still
                // open.
                foreach (var rule in rules.Where(r => r.Game == slot.Name || r.Game == "*"))
                    problems.AddRange(rule.Check(view));
            }
        }
        finally
        {
            // Runs on the early returns as well, so no bundle outlives the check of its item.
            foreach (var b in opened) b.Dispose();
        }
    }

    // Built folders hold addresses relative to the edition's manifest, or absolute ones below some server root.
    private static string? LocalPath(string folder, string edition, string url)
    {
        // The host is dropped and the unescaped path is placed below the folder:
        // "/content/a%20b.bin" becomes "content/a b.bin". The leading slash must go, because
        // Path.Combine would otherwise discard the folder. Other schemes give null, which Open
        // treats as missing.
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute))
            return absolute.Scheme is "http" or "https" ? Path.Combine(folder, Uri.UnescapeDataString(absolute.AbsolutePath.TrimStart('/'))) : null;
        return Path.Combine(folder, edition, url);
    }
}
