/*
 * Defines the verify sub-command. Run loads the input through ToolIO, parses it with
 * ManifestFile.Read and takes a parse without exception as proof of a well-formed manifest. It
 * then prints a summary and returns 0; format and access errors go to standard error with 1.
 */
using System.CommandLine;
using System.Globalization;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>verify MANIFEST: exit 0 for a well-formed manifest, 1 with the problem and its byte offset.</summary>
public sealed class VerifyCommand : ICatalogueCommand
{
    public Command Create()
    {
        var manifest = new Argument<string>("MANIFEST") { Description = "manifest file, or - for standard input" };
        var command = new Command("verify", "check that a manifest is well-formed") { manifest };
        command.SetAction(result => Run(result.GetValue(manifest)!));
        return command;
    }

    private static int Run(string path)
    {
        try
        {
            byte[] data = ToolIO.ReadInput(path);
            var categories = ManifestFile.Read(data);
            // Sums over all categories: two categories with 3 and 4 items are reported as 7 items.
            int items = categories.Sum(c => c.items.Length);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: well-formed, {data.Length} bytes, {categories.Length} categories, {items} items"));
            return 0;
        }
        catch (ManifestFormatException e)
        {
            // The path is put in front so that output from several runs can be told apart.
            return ToolIO.Fail($"{path}: {e.Message}");
        }
        catch (IOException e)
        {
            return ToolIO.Fail($"{path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            return ToolIO.Fail($"{path}: {e.Message}");
        }
    }
}
