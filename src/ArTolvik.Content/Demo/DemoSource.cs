/*
 * Reads one edition of the demo from JSON into a tree of edition, categories, items and handlers,
 * and refuses a description that breaks the naming or placement rules. Parse is the way in: it
 * deserialises the text, then runs Validate over the whole tree, so an edition it returns has
 * passed every check. Those checks matter later, because the computed names on items and handlers
 * are built by joining or cutting the checked strings. Values left out of the JSON keep the
 * initial values of the properties, and Validate judges those defaults too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ArTolvik.Content.Demo;

/// <summary>One edition's description as read from content/demo/&lt;edition&gt;.json.</summary>
public sealed class DemoEdition
{
    public string Edition { get; set; } = "";
    public List<DemoCategory> Categories { get; set; } = new();

    /// <summary>
    /// Shared by Parse and Canonical, so both use the same camelCase names. Matching is
    /// case-sensitive and an unmapped member is an error, so a mistyped property stops the build of
    /// the edition instead of silently leaving a default in place.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Reports malformed JSON and broken rules alike as InvalidDataException, with origin in front
    /// so the message tells which source to correct.
    /// </summary>
    public static DemoEdition Parse(string json, string origin)
    {
        DemoEdition? edition;
        try
        {
            edition = JsonSerializer.Deserialize<DemoEdition>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{origin}: {e.Message}", e);
        }
        // The JSON literal null deserialises without an exception but gives no object.
        if (edition is null) throw new InvalidDataException($"{origin}: empty description");
        edition.Validate(origin);
        return edition;
    }

    /// <summary>
    /// Read-only properties are serialised as well, so for a handler this evaluates BaseName, which
    /// needs a Model containing "_Prefab".
    /// </summary>
    public static string Canonical<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Stops at the first broken rule. Both name sets span the whole edition, not one category, and
    /// compare ordinally, so "Fox" and "fox" count as different names.
    /// </summary>
    private void Validate(string origin)
    {
        if (string.IsNullOrWhiteSpace(Edition)) throw new InvalidDataException($"{origin}: no edition name");
        var items = new HashSet<string>(StringComparer.Ordinal);
        var resources = new HashSet<string>(StringComparer.Ordinal);
        foreach (var category in Categories)
        {
            if (!IsName(category.Name)) throw new InvalidDataException($"{origin}: bad category name '{category.Name}'");
            foreach (var item in category.Items)
            {
                if (!IsName(item.Name)) throw new InvalidDataException($"{origin}: bad item name '{item.Name}'");
                if (!items.Add(item.Name)) throw new InvalidDataException($"{origin}: item '{item.Name}' appears twice");
                if (item.Handlers.Count == 0) throw new InvalidDataException($"{origin}: item '{item.Name}' has no content");
                // Upper and lower case must match the enum's member names, because ignoreCase is
                // false.
                if (!Enum.TryParse<Catalogue.ArCategoryItem.ArEnabledModes>(item.Modes, false, out _))
                    throw new InvalidDataException($"{origin}: item '{item.Name}' has unknown modes '{item.Modes}'");
                // Each position is a pair, latitude within ±90 and then longitude within ±180: 45,
                // 200 is refused. An empty list passes.
                foreach (var gps in item.Gps)
                    if (gps.Length != 2 || Math.Abs(gps[0]) > 90 || Math.Abs(gps[1]) > 180)
                        throw new InvalidDataException($"{origin}: item '{item.Name}' has a bad GPS position");
                foreach (var h in item.Handlers)
                {
                    // BaseName cuts the model's name at "_Prefab" and would throw if that were
                    // absent.
                    if (!IsName(h.Model) || !h.Model.Contains("_Prefab", StringComparison.Ordinal))
                        throw new InvalidDataException($"{origin}: model '{h.Model}' of '{item.Name}' must be a plain name containing _Prefab");
                    if (h.Kind != DemoHandler.NoModel && !Models.ProceduralModels.Kinds.Contains(h.Kind))
                        throw new InvalidDataException($"{origin}: model '{h.Model}' has unknown kind '{h.Kind}'");
                    // Without a model, something else must fill the page, hence the game.
                    if (h.Kind == DemoHandler.NoModel && (h.Game is null || h.Trackerless))
                        throw new InvalidDataException($"{origin}: only a game page placed on its page may leave out its model ('{h.Model}')");
                    if (h.Download is not ("Manual" or "OnTrackFound")) throw new InvalidDataException($"{origin}: bad download method '{h.Download}'");
                    if (h.Stage is not ("Plane" or "MidAir")) throw new InvalidDataException($"{origin}: bad stage '{h.Stage}'");
                    // Page and object exclude each other, but trackerless placement may accompany
                    // either, or stand alone.
                    if (h.Page is null && h.Object is null && !h.Trackerless) throw new InvalidDataException($"{origin}: '{h.Model}' has neither a page, an object nor trackerless placement");
                    if (h.Object is not null && h.Page is not null) throw new InvalidDataException($"{origin}: '{h.Model}' cannot stand on both a page and an object");
                    if (h.Localised && h.Page is null) throw new InvalidDataException($"{origin}: localised '{h.Model}' needs a page");
                    foreach (var place in h.Slideshow)
                        if (!IsName(place)) throw new InvalidDataException($"{origin}: slideshow picture '{place}' of '{h.Model}' is not a plain name");
                    if (h.Colouring && h.Page is null) throw new InvalidDataException($"{origin}: colouring '{h.Model}' needs a page");
                    // Model, page, audio, object and videos share one set, so a page and a sound
                    // cannot have the same name even in different items. Absent optional names are
                    // skipped. Slideshow places stay out of the set and may recur.
                    foreach (var name in new[] { h.Model, h.Page, h.Audio, h.Object }.Concat(h.Videos))
                        if (name is not null && (!IsName(name) || !resources.Add(name)))
                            throw new InvalidDataException($"{origin}: resource name '{name}' is not a plain name or is used twice");
                }
            }
        }
    }

    /// <summary>Names become file names and URL segments: letters, digits and underscores only.</summary>
    public static bool IsName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 80 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}

public sealed class DemoCategory
{
    /// <summary>
    /// The empty default fails IsName, so the JSON must supply a name.
    /// </summary>
    public string Name { get; set; } = "";
    public List<DemoItem> Items { get; set; } = new();
}

public sealed class DemoItem
{
    public string Name { get; set; } = "";
    public string Title { get; set; } = "";
    public string Address { get; set; } = "";
    public List<double[]> Gps { get; set; } = new();
    public List<string> OpenTimes { get; set; } = new();
    public Dictionary<string, string> Social { get; set; } = new();
    public string Password { get; set; } = "";
    public string Modes { get; set; } = "Tracker";
    public bool ExtendedTracking { get; set; }
    public bool StoreBuild { get; set; } = true;
    public List<string> Tags { get; set; } = new();
    public List<DemoHandler> Handlers { get; set; } = new();

    /// <summary>
    /// A checked Name has only ASCII letters, digits and underscores, so with this prefix the key
    /// is also a valid XML name, as DemoTexts demands of its keys.
    /// </summary>
    public string NameKey => "itemName_" + Name;
    public string DescriptionKey => "itemDescription_" + Name;
    public string HandlerPrefabName => Name + "_Handler";
    public string MenuTexturesName => Name + "MenuTextures";
    public string CoverId => Name + "_Copertina";
}

public sealed class DemoHandler
{
    /// <summary>The kind of a game page's model when the game's own pieces are all that stands on the page.</summary>
    public const string NoModel = "none";

    /// <summary>
    /// Null when the handler is not tied to a page; Validate then requires an object or trackerless
    /// placement.
    /// </summary>
    public string? Page { get; set; }
    public string Model { get; set; } = "";
    public string Kind { get; set; } = "star";
    public string Text { get; set; } = "ABC";
    public string Download { get; set; } = "Manual";
    public bool Trackerless { get; set; }
    public string Stage { get; set; } = "Plane";
    public List<string> Videos { get; set; } = new();

    /// <summary>When set, the page's videos are one per language, in this order ("IT", "EN"), behind a language button.</summary>
    public List<string> VideoLanguages { get; set; } = new();
    /// <summary>
    /// On a localised page this is also the stem of the narration clips: "Fox_Voice" gives
    /// "Fox_Voice_IT" and so on. Null leaves the narration out.
    /// </summary>
    public string? Audio { get; set; }
    public string? Game { get; set; }
    public bool Colouring { get; set; }

    /// <summary>Names of the places whose pictures a frame on the page shows, downloaded with the content.</summary>
    public List<string> Slideshow { get; set; } = new();

    /// <summary>The page carries a caption, a sign and (with <see cref="Audio"/>) a narration in the reader's language.</summary>
    public bool Localised { get; set; }

    /// <summary>An object the item's recognition database describes; the model shows on it instead of on a page.</summary>
    public string? Object { get; set; }

    /// <summary>The model's name before "_Prefab": the base of its icon ("_TrackerlessIcon") and model asset names.</summary>
    public string BaseName => Model[..Model.IndexOf("_Prefab", StringComparison.Ordinal)];
    /// <summary>
    /// For the model "Fox_Prefab", BaseName is "Fox" and this is "Fox_TrackerlessIcon".
    /// </summary>
    public string IconName => BaseName + "_TrackerlessIcon";
    public string ModelAssetName => BaseName + "_Model";
}
