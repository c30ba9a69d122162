namespace ArTolvik.Bench;

/// <summary>
/// One named benchmark. <see cref="Run"/> prints its own table and returns the summary pairs that end
/// up on the last line as "NAME: key=value ...".
/// </summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    IReadOnlyList<(string Key, string Value)> Run(bool quick);
}
