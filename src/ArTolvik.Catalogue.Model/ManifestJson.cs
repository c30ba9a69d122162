/*
 * Converts between the catalogue's category records and JSON text. The Serialize and Write
 * overloads funnel into the one that takes a Utf8JsonWriter, which hands each item to WriteItem;
 * the Parse overloads and ParseFile funnel into ReadCategories, which calls ReadItem and the small
 * Get helpers. Readers pass along a path such as $[1].items[2], so a ManifestJsonException names
 * the place that failed. A missing property falls back to a default, while an unknown, repeated or
 * wrongly typed one is refused. Nothing is kept between calls: the static fields hold only options
 * and property names. A new record field needs a write in WriteItem, a read in ReadItem and its
 * name in the matching list.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ArTolvik.Catalogue;

/// <summary>
/// The catalogue as JSON: an array of categories whose property names are the record fields, in
/// file order. What <see cref="Serialize"/> prints, <see cref="Parse(string)"/> reads back into the
/// same records, so that JSON written from a manifest turns into the same bytes again.
/// Passwords are left out (written as null) unless asked for; a description with a left-out
/// password cannot be turned back into a manifest.
/// </summary>
public static class ManifestJson
{
    /// <summary>
    /// The relaxed encoder leaves accented letters and characters such as &lt; and &amp; as they
    /// are, which keeps the text readable but means it must be escaped again before it goes into an
    /// HTML page.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The format itself nests six levels deep (root array, category, items, item, gpsLocations,
    /// position), so a depth of 16 leaves room; anything deeper fails as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Allow-list for CheckProperties. Each name WriteItem prints must be here with the same
    /// spelling, "acessPassword" included, or the printed JSON would be refused on the way back.
    /// </summary>
    private static readonly string[] ItemProperties =
    {
        "name", "categoryItemName", "handlerPrefabName", "categoryItemAddress", "categoryItemDescriptionKey",
        "gpsLocations", "openTimes", "socialInfo", "acessPassword", "arEnabledModes", "useExtendedTracking",
        "tags", "resourceHandler", "allowInStoreBuild",
    };

    private static readonly string[] CategoryProperties = { "name", "items" };
    private static readonly string[] PositionProperties = { "x", "y" };
    /// <summary>
    /// AssetBundleName passes this list for both resource types; ReadItem refuses it later on a
    /// standard entry.
    /// </summary>
    private static readonly string[] ResourceProperties = { "name", "resourceType", "Url", "Hash", "ContentLength", "AssetBundleName" };

    public static string Serialize(IReadOnlyList<ArCategory> categories, bool showSecrets = false)
    {
        using var stream = new MemoryStream();
        Write(stream, categories, showSecrets);
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so the decode stops at Length to keep unused bytes out of the text.
        return System.Text.Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// The stream stays open and belongs to the caller; only the JSON writer is disposed here.
    /// </summary>
    public static void Write(Stream stream, IReadOnlyList<ArCategory> categories, bool showSecrets = false)
    {
        using var json = new Utf8JsonWriter(stream, WriterOptions);
        Write(json, categories, showSecrets);
        // The writer buffers its output, so the last part reaches the stream only with a flush.
        json.Flush();
    }

    /// <summary>
    /// Indentation and escaping come from the caller's writer here, not from WriterOptions, and
    /// flushing is left to the caller too.
    /// </summary>
    public static void Write(Utf8JsonWriter json, IReadOnlyList<ArCategory> categories, bool showSecrets = false)
    {
        json.WriteStartArray();
        foreach (var category in categories)
        {
            json.WriteStartObject();
            json.WriteString("name", category.Name);
            json.WriteStartArray("items");
            // A null items array prints as [], and so reads back as an empty array rather than
            // null.
            foreach (var item in category.items ?? Array.Empty<ArCategoryItem>()) WriteItem(json, item, showSecrets);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    public static ArCategory[] Parse(string json)
    {
        try
        {
            // The document is disposed on return, which invalidates its elements; the records must
            // therefore hold decoded strings and numbers, not a JsonElement.
            using var doc = JsonDocument.Parse(json, DocumentOptions);
            return ReadCategories(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new ManifestJsonException("$", "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// The document reads straight from the caller's memory, so the bytes must not change until
    /// this returns.
    /// </summary>
    public static ArCategory[] Parse(ReadOnlyMemory<byte> utf8Json)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8Json, DocumentOptions);
            return ReadCategories(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new ManifestJsonException("$", "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// The byte array goes to the UTF-8 overload without first becoming a string. Failures to open
    /// or read the file pass through as they are, not as ManifestJsonException.
    /// </summary>
    public static ArCategory[] ParseFile(string path) => Parse(File.ReadAllBytes(path));

    private static void WriteItem(Utf8JsonWriter json, ArCategoryItem item, bool showSecrets)
    {
        json.WriteStartObject();
        json.WriteString("name", item.Name);
        json.WriteString("categoryItemName", item.categoryItemName ?? string.Empty);
        json.WriteString("handlerPrefabName", item.HandlerPrefabName);
        json.WriteString("categoryItemAddress", item.categoryItemAddress ?? string.Empty);
        json.WriteString("categoryItemDescriptionKey", item.categoryItemDescriptionKey ?? string.Empty);
        json.WriteStartArray("gpsLocations");
        foreach (var p in item.gpsLocations ?? new List<HighPrecisionPosition>())
        {
            json.WriteStartObject();
            json.WritePropertyName("x");
            WriteDouble(json, p.x);
            json.WritePropertyName("y");
            WriteDouble(json, p.y);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        WriteStrings(json, "openTimes", item.openTimes);
        json.WriteStartObject("socialInfo");
        // Names and values are paired by index, and ReadItem uses the same FieldNames both as its
        // allow-list and for reading, so the two directions stay in step.
        for (int i = 0; i < Social.FieldCount; i++) json.WriteString(Social.FieldNames[i], item.socialInfo[i]);
        json.WriteEndObject();
        // Null marks a password that exists but was held back. An item without one gets ordinary
        // text even when secrets are hidden, so its description can still be turned into a
        // manifest.
        if (showSecrets || !item.HasPassword) json.WriteString("acessPassword", item.acessPassword ?? string.Empty);
        else json.WriteNull("acessPassword");
        json.WriteString("arEnabledModes", item.arEnabledModes.ToString());
        json.WriteBoolean("useExtendedTracking", item.useExtendedTracking);
        WriteStrings(json, "tags", item.tags);
        json.WriteStartArray("resourceHandler");
        // Reading Entries decodes a table still held as raw manifest bytes, so printing an item
        // also materialises its resource table.
        foreach (var (name, info) in item.resourceHandler?.Entries ?? Array.Empty<KeyValuePair<string, ResourceDownloadInfo>>())
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteString("resourceType", info.ResourceType.ToString());
            json.WriteString("Url", info.Url);
            json.WriteString("Hash", info.Hash);
            json.WriteNumber("ContentLength", info.ContentLength);
            if (info is AssetBundleResourceDownloadInfo bundle) json.WriteString("AssetBundleName", bundle.AssetBundleName);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter json, string name, string[]? values)
    {
        json.WriteStartArray(name);
        foreach (string v in values ?? Array.Empty<string>()) json.WriteStringValue(v);
        json.WriteEndArray();
    }

    // JSON has no NaN or infinity; those travel as text, and any NaN other than the usual one as its
    // exact bits, so that every double in a file survives the trip.
    private static void WriteDouble(Utf8JsonWriter json, double value)
    {
        // double.NaN has the bits FFF8000000000000 and prints as "NaN"; a NaN with the bits
        // 7FF8000000000000 prints as "0x7FF8000000000000", which GetDouble turns back into the
        // same bits.
        if (double.IsFinite(value)) json.WriteNumberValue(value);
        else if (double.IsPositiveInfinity(value)) json.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(value)) json.WriteStringValue("-Infinity");
        else if (BitConverter.DoubleToInt64Bits(value) == BitConverter.DoubleToInt64Bits(double.NaN)) json.WriteStringValue("NaN");
        else json.WriteStringValue("0x" + BitConverter.DoubleToInt64Bits(value).ToString("X16", CultureInfo.InvariantCulture));
    }

    private static ArCategory[] ReadCategories(JsonElement root)
    {
        const string path = "$";
        Expect(root, JsonValueKind.Array, path);
        var categories = new ArCategory[root.GetArrayLength()];
        int c = 0;
        foreach (var element in root.EnumerateArray())
        {
            string at = $"{path}[{c}]";
            // The kind is checked before any property lookup, because looking up a property on a
            // non-object throws InvalidOperationException, which Parse does not translate.
            Expect(element, JsonValueKind.Object, at);
            CheckProperties(element, CategoryProperties, at);
            var category = new ArCategory { Name = GetString(element, "name", at) };
            // Without an "items" property, category.items keeps the value a new ArCategory gives
            // it.
            if (element.TryGetProperty("items", out var items))
            {
                Expect(items, JsonValueKind.Array, at + ".items");
                var list = new ArCategoryItem[items.GetArrayLength()];
                int i = 0;
                foreach (var item in items.EnumerateArray())
                {
                    list[i] = ReadItem(item, $"{at}.items[{i}]");
                    i++;
                }
                category.items = list;
            }
            categories[c++] = category;
        }
        return categories;
    }

    private static ArCategoryItem ReadItem(JsonElement e, string at)
    {
        Expect(e, JsonValueKind.Object, at);
        CheckProperties(e, ItemProperties, at);
        var item = new ArCategoryItem
        {
            Name = GetString(e, "name", at),
            categoryItemName = GetString(e, "categoryItemName", at),
            handlerPrefabName = GetString(e, "handlerPrefabName", at),
            categoryItemAddress = GetString(e, "categoryItemAddress", at),
            categoryItemDescriptionKey = GetString(e, "categoryItemDescriptionKey", at),
            openTimes = GetStrings(e, "openTimes", at),
            tags = GetStrings(e, "tags", at),
            useExtendedTracking = GetBool(e, "useExtendedTracking", at),
            allowInStoreBuild = GetBool(e, "allowInStoreBuild", at),
        };
        // Adds the item's name to the path for the password message, for example $[0].items[3]
        // ("Harbour"), so it can only be built once Name has been read.
        string itemAt = $"{at} (\"{item.Name}\")";

        if (e.TryGetProperty("gpsLocations", out var gps))
        {
            Expect(gps, JsonValueKind.Array, at + ".gpsLocations");
            int i = 0;
            foreach (var p in gps.EnumerateArray())
            {
                string pAt = $"{at}.gpsLocations[{i++}]";
                Expect(p, JsonValueKind.Object, pAt);
                CheckProperties(p, PositionProperties, pAt);
                // Positions are appended in file order to the list a new ArCategoryItem already
                // carries, so that list must start out non-null and empty.
                item.gpsLocations.Add(new HighPrecisionPosition(GetDouble(p, "x", pAt), GetDouble(p, "y", pAt)));
            }
        }

        if (e.TryGetProperty("socialInfo", out var social))
        {
            Expect(social, JsonValueKind.Object, at + ".socialInfo");
            CheckProperties(social, Social.FieldNames, at + ".socialInfo");
            var s = new Social();
            for (int i = 0; i < Social.FieldCount; i++) s[i] = GetString(social, Social.FieldNames[i], at + ".socialInfo");
            item.socialInfo = s;
        }

        // Tested before GetString, which would only report that a string was expected. A property
        // that is absent altogether is not an error: it reads as an empty password.
        if (e.TryGetProperty("acessPassword", out var password) && password.ValueKind == JsonValueKind.Null)
            throw new ManifestJsonException(itemAt + ".acessPassword", "the password was left out of this description (null); a manifest needs the real one");
        item.acessPassword = GetString(e, "acessPassword", at);

        if (e.TryGetProperty("arEnabledModes", out var modes))
            item.arEnabledModes = GetEnum<ArCategoryItem.ArEnabledModes>(modes, at + ".arEnabledModes");

        if (e.TryGetProperty("resourceHandler", out var resources))
        {
            Expect(resources, JsonValueKind.Array, at + ".resourceHandler");
            int i = 0;
            foreach (var r in resources.EnumerateArray())
            {
                string rAt = $"{at}.resourceHandler[{i++}]";
                Expect(r, JsonValueKind.Object, rAt);
                CheckProperties(r, ResourceProperties, rAt);
                string name = GetString(r, "name", rAt);
                // Must come before the add: the handler keeps the first entry under a name and
                // merely logs a differing second one, so the repeat would be lost. Two entries
                // without a name also clash, since both read as the empty string.
                if (item.resourceHandler.Contains(name))
                    throw new ManifestJsonException(rAt + ".name", $"resource name \"{name}\" appears twice in one item");
                var type = r.TryGetProperty("resourceType", out var t)
                    ? GetEnum<ResourceDownloadInfo.ResourceInfoType>(t, rAt + ".resourceType")
                    : ResourceDownloadInfo.ResourceInfoType.standard;
                string url = GetString(r, "Url", rAt);
                string hash = GetString(r, "Hash", rAt);
                // Negative sizes are let through, as they stand for an unknown size; a missing one
                // becomes 0.
                long length = GetInt64(r, "ContentLength", rAt);
                if (type == ResourceDownloadInfo.ResourceInfoType.assetbundle)
                {
                    item.resourceHandler.AddAssetBundleResource(name, GetString(r, "AssetBundleName", rAt), url, hash, length);
                }
                else
                {
                    // Refused even when the text is empty, because a standard entry has nowhere to
                    // keep it and the value would vanish.
                    if (r.TryGetProperty("AssetBundleName", out _))
                        throw new ManifestJsonException(rAt + ".AssetBundleName", "only an assetbundle entry has a bundle name");
                    item.resourceHandler.AddResource(name, url, hash, length);
                }
            }
        }
        return item;
    }

    /// <summary>
    /// Guards the enumerate and lookup calls that follow it, which throw InvalidOperationException
    /// on the wrong kind of element.
    /// </summary>
    private static void Expect(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind != kind)
            throw new ManifestJsonException(at, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };

    // Unknown names are refused so that a misspelt field does not silently become an empty one.
    private static void CheckProperties(JsonElement e, IReadOnlyList<string> allowed, string at)
    {
        // JsonDocument keeps repeated properties and a lookup returns the last one, so repeats
        // have to be caught here. Comparison is case-sensitive: "url" is not accepted for "Url".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
                throw new ManifestJsonException($"{at}.{p.Name}", $"unknown property (expected one of: {string.Join(", ", allowed)})");
            if (!seen.Add(p.Name))
                throw new ManifestJsonException($"{at}.{p.Name}", "property given twice");
        }
    }

    private static string GetString(JsonElement e, string name, string at)
    {
        // Only absence gives the empty string; an explicit null fails in GetText.
        if (!e.TryGetProperty(name, out var v)) return string.Empty;
        return GetText(v, $"{at}.{name}");
    }

    private static string GetText(JsonElement v, string at)
    {
        Expect(v, JsonValueKind.String, at);
        string s;
        try
        {
            s = v.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new ManifestJsonException(at, "text holds an unpaired surrogate", e);
        }
        if (!IsWellFormedUtf16(s)) throw new ManifestJsonException(at, "text holds an unpaired surrogate");
        return s;
    }

    private static string[] GetStrings(JsonElement e, string name, string at)
    {
        if (!e.TryGetProperty(name, out var v)) return Array.Empty<string>();
        Expect(v, JsonValueKind.Array, $"{at}.{name}");
        if (v.GetArrayLength() == 0) return Array.Empty<string>();
        var values = new string[v.GetArrayLength()];
        int i = 0;
        foreach (var s in v.EnumerateArray())
        {
            // A null or number inside the array is refused with its index, for example tags[2].
            values[i] = GetText(s, $"{at}.{name}[{i}]");
            i++;
        }
        return values;
    }

    private static bool GetBool(JsonElement e, string name, string at)
    {
        if (!e.TryGetProperty(name, out var v)) return false;
        // JSON true and false are two separate value kinds, so Expect, which takes a single kind,
        // cannot do this check.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ManifestJsonException($"{at}.{name}", $"expected true or false, found {Describe(v.ValueKind)}"),
        };
    }

    private static long GetInt64(JsonElement e, string name, string at)
    {
        if (!e.TryGetProperty(name, out var v)) return 0;
        // The kind test comes first because TryGetInt64 throws on a non-number. It returns false
        // for 1.5, 1e3 and 9223372036854775808, so sizes must be plain integers within range.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long value))
            throw new ManifestJsonException($"{at}.{name}", "expected a whole number of bytes that fits in 64 bits");
        return value;
    }

    private static double GetDouble(JsonElement e, string name, string at)
    {
        if (!e.TryGetProperty(name, out var v)) return 0;
        string where = $"{at}.{name}";
        if (v.ValueKind == JsonValueKind.Number)
        {
            // A literal such as 1e999 can parse successfully as infinity, hence the extra finite
            // test; infinity is accepted only in its text form.
            if (v.TryGetDouble(out double d) && double.IsFinite(d)) return d;
            throw new ManifestJsonException(where, "number out of the range of a double");
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            switch (s)
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
            // Length 18 is "0x" plus the full 16 digits that WriteDouble prints. The digits are
            // taken as a raw bit pattern, so a leading F gives a negative long with the sign bit
            // set. Patterns other than NaN work too: 0x3FF0000000000000 yields 1.0.
            if (s.Length == 18 && s.StartsWith("0x", StringComparison.Ordinal)
                && long.TryParse(s.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long bits))
                return BitConverter.Int64BitsToDouble(bits);
        }
        throw new ManifestJsonException(where, "expected a number, \"NaN\", \"Infinity\", \"-Infinity\" or \"0x\" and 16 hex digits");
    }

    private static T GetEnum<T>(JsonElement v, string at) where T : struct, Enum
    {
        // Enum.TryParse also accepts numeric text, so the first-character tests turn away "1" and
        // "-1". Indexing [0] cannot run on an empty string, because TryParse has already failed on
        // it.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var named)
            && Enum.IsDefined(named) && !char.IsDigit(v.GetString()![0]) && v.GetString()![0] != '-')
            return named;
        // A JSON number is accepted when it is the value of a defined member. IsDefined is given
        // an int here and throws for an enum with another underlying type, so T must be int-based.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int number) && Enum.IsDefined(typeof(T), number))
            return (T)Enum.ToObject(typeof(T), number);
        throw new ManifestJsonException(at, $"expected one of: {string.Join(", ", Enum.GetNames<T>())}");
    }

    private static bool IsWellFormedUtf16(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                // Steps over the low half of a valid pair; otherwise the next pass would see it as
                // a lone low surrogate and reject the text. For D83D DE00, the check at index 0
                // covers both units.
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
