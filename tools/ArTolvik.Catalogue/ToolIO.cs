/*
 * Gives the commands one way to load input and one way to report failure.
 */
namespace ArTolvik.Catalogue.Tool;

/// <summary>File-or-standard-stream helpers shared by the commands; "-" names the standard stream.</summary>
public static class ToolIO
{
    public static byte[] ReadInput(string path)
    {
        if (path == "-")
        {
            using var stdin = Console.OpenStandardInput();
            using var copy = new MemoryStream();
            // A pipe has no known length, so it is copied until it ends.
            stdin.CopyTo(copy);
            return copy.ToArray();
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Returns the exit code, so callers can write return ToolIO.Fail(...).
    /// </summary>
    public static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
