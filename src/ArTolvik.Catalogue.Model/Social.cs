/*
 * Holds an item's contact links as named string fields that can also be reached by number. The
 * indexer maps an index to a field, and writing, reading, comparing and hashing all loop over it
 * from 0 to FieldCount - 1. FieldCount, FieldNames and both switches of the indexer must therefore
 * agree; changing the order or the count changes the file layout. Since the getter turns null into
 * an empty string, a null field and an empty one are written, compared and hashed alike.
 */
namespace ArTolvik.Catalogue;

/// <summary>
/// Contact links of an item. Carried in the file, shown nowhere. The field order is the order
/// of the file.
/// </summary>
public struct Social : IEquatable<Social>
{
    public const int FieldCount = 13;

    /// <summary>Field names in file order.</summary>
    public static readonly IReadOnlyList<string> FieldNames = new[]
    {
        "phoneNumber", "googleMaps", "mail", "WebSite", "TripAdvisorLink", "InstagramLink", "FacebookLink",
        "TheForkLink", "TwitterLink", "Spotify", "Pinterest", "Youtube", "LinkedIn",
    };

    public string phoneNumber;
    public string googleMaps;
    public string mail;
    public string WebSite;
    public string TripAdvisorLink;
    public string InstagramLink;
    public string FacebookLink;
    public string TheForkLink;
    public string TwitterLink;
    public string Spotify;
    public string Pinterest;
    public string Youtube;
    public string LinkedIn;

    /// <summary>
    /// Runs for new Social() but not for default(Social) or the elements of a new array, whose
    /// fields stay null; the indexer's getter covers those.
    /// </summary>
    public Social()
    {
        phoneNumber = googleMaps = mail = WebSite = TripAdvisorLink = InstagramLink = FacebookLink =
            TheForkLink = TwitterLink = Spotify = Pinterest = Youtube = LinkedIn = string.Empty;
    }

    /// <summary>Field <paramref name="index"/> in file order; never null.</summary>
    public string this[int index]
    {
        readonly get => (index switch
        {
            0 => phoneNumber,
            1 => googleMaps,
            2 => mail,
            3 => WebSite,
            4 => TripAdvisorLink,
            5 => InstagramLink,
            6 => FacebookLink,
            7 => TheForkLink,
            8 => TwitterLink,
            9 => Spotify,
            10 => Pinterest,
            11 => Youtube,
            12 => LinkedIn,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        }) ?? string.Empty;
        set
        {
            // Null is stored as an empty string, though code that assigns a field directly can
            // still leave null there.
            value ??= string.Empty;
            switch (index)
            {
                case 0: phoneNumber = value; break;
                case 1: googleMaps = value; break;
                case 2: mail = value; break;
                case 3: WebSite = value; break;
                case 4: TripAdvisorLink = value; break;
                case 5: InstagramLink = value; break;
                case 6: FacebookLink = value; break;
                case 7: TheForkLink = value; break;
                case 8: TwitterLink = value; break;
                case 9: Spotify = value; break;
                case 10: Pinterest = value; break;
                case 11: Youtube = value; break;
                case 12: LinkedIn = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }
    }

    /// <summary>
    /// No count or names are written, only 13 strings back to back; with all fields empty that is
    /// 13 bytes, one zero length byte each. WriteString throws on an unpaired surrogate, by which
    /// time the earlier fields are already in the stream.
    /// </summary>
    public void Serialize(ManifestWriter writer)
    {
        for (int i = 0; i < FieldCount; i++) writer.WriteString(this[i]);
    }

    /// <summary>
    /// Must consume exactly the strings Serialize writes, because whatever follows in the file
    /// starts right after the last one. A truncated or invalid string makes ReadString throw, so no
    /// partly filled value is returned.
    /// </summary>
    public static Social Deserialize(ManifestReader reader)
    {
        var s = new Social();
        for (int i = 0; i < FieldCount; i++) s[i] = reader.ReadString();
        return s;
    }

    /// <summary>
    /// Ordinal comparison means links that differ only in letter case are unequal.
    /// </summary>
    public readonly bool Equals(Social other)
    {
        for (int i = 0; i < FieldCount; i++)
            if (!string.Equals(this[i], other[i], StringComparison.Ordinal)) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Social s && Equals(s);

    /// <summary>
    /// Uses the same getter and ordinal rule as Equals, so equal values hash alike. HashCode is
    /// seeded per process, so the result must not be stored.
    /// </summary>
    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        for (int i = 0; i < FieldCount; i++) h.Add(this[i], StringComparer.Ordinal);
        return h.ToHashCode();
    }
}
