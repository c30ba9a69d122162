namespace ArTolvik.Catalogue;

/// <summary>
/// The one failure a malformed manifest produces: what is wrong and at which byte of the file.
/// Callers catch this type alone to take their error path.
/// </summary>
public sealed class ManifestFormatException : FormatException
{
    public ManifestFormatException(string problem, long offset)
        : base($"{problem} at byte offset {offset}")
    {
        Problem = problem;
        Offset = offset;
    }

    public ManifestFormatException(string problem, long offset, Exception inner)
        : base($"{problem} at byte offset {offset}", inner)
    {
        Problem = problem;
        Offset = offset;
    }

    /// <summary>The description without the offset.</summary>
    public string Problem { get; }

    /// <summary>Offset of the first byte of the value that could not be read.</summary>
    public long Offset { get; }
}
