namespace ArTolvik.Catalogue;

/// <summary>
/// Where one edition's content lives on a content server. The server root holds one folder per edition,
/// each with its "manifest.bin", and the catalogue's texts ("texts/&lt;Language&gt;.xml") beside them.
/// Every address the app and the content tools use is derived from here, so the layout has one owner.
/// </summary>
public sealed record ContentAddress
{
    /// <summary>The general edition, spelled as its folder on the server and as the app names its version.</summary>
    public const string GeneralEdition = "ARTolvik";

    /// <summary>The children's edition.</summary>
    public const string KidsEdition = "ARTolvikKids";

    public const string ManifestFileName = "manifest.bin";

    /// <summary>Both editions, general first.</summary>
    public static IReadOnlyList<string> Editions { get; } = [GeneralEdition, KidsEdition];

    public ContentAddress(Uri baseUrl, string edition)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (!baseUrl.IsAbsoluteUri) throw new ArgumentException($"the content root must be an absolute address, not '{baseUrl}'", nameof(baseUrl));
        Edition = CheckEdition(edition);
        // Without the closing slash the root's last segment would be replaced, not descended into.
        Base = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
    }

    /// <summary>The server root, always ending in "/".</summary>
    public Uri Base { get; }

    /// <summary><see cref="GeneralEdition"/> or <see cref="KidsEdition"/>.</summary>
    public string Edition { get; }

    public bool IsKids => Edition == KidsEdition;

    /// <summary>The edition's "manifest.bin".</summary>
    public Uri Manifest => new(Base, ManifestPath(Edition));

    /// <summary>The folder of the catalogue's language tables, shared by both editions.</summary>
    public Uri Texts => new(Base, "texts/");

    /// <summary>The same server, another edition.</summary>
    public ContentAddress WithEdition(string edition) => new(Base, edition);

    /// <summary>An edition's manifest below a server root, e.g. "ARTolvikKids/manifest.bin".</summary>
    public static string ManifestPath(string edition) => CheckEdition(edition) + "/" + ManifestFileName;

    public static bool IsEdition(string? edition) => edition is GeneralEdition or KidsEdition;

    private static string CheckEdition(string edition) =>
        IsEdition(edition) ? edition : throw new ArgumentException($"unknown edition '{edition}' (known: {GeneralEdition}, {KidsEdition})", nameof(edition));
}
