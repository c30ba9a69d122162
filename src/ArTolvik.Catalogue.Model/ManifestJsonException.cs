namespace ArTolvik.Catalogue;

/// <summary>A JSON catalogue description that cannot become a manifest, with where in the JSON it went wrong.</summary>
public sealed class ManifestJsonException : FormatException
{
    public ManifestJsonException(string jsonPath, string problem, Exception? inner = null)
        : base($"{jsonPath}: {problem}", inner)
    {
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>Where the problem is, e.g. "$[0].items[2].tags[1]".</summary>
    public string JsonPath { get; }

    public string Problem { get; }
}
