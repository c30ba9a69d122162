/*
 * Defines the write sub-command, the counterpart of dump --json. Run parses the JSON into
 * categories and writes them as a binary manifest, either to standard output or to a file. The
 * store-build flag is handed on to ManifestFile in both cases.
 */
using System.CommandLine;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>write [JSON] [-o MANIFEST] [--store-build]: a manifest from the JSON description 'dump --json' prints.</summary>
public sealed class WriteCommand : ICatalogueCommand
{
    public Command Create()
    {
        // With the default, a bare write reads standard input, so it can stand at the end of a
        // pipe.
        var input = new Argument<string>("JSON") { Description = "JSON description, or - for standard input", DefaultValueFactory = _ => "-" };
        var output = new Option<string?>("--output", "-o") { Description = "manifest file to write (standard output when left out)" };
        var storeBuild = new Option<bool>("--store-build") { Description = "keep only items whose allowInStoreBuild is true" };
        var command = new Command("write", "write a manifest from its JSON description") { input, output, storeBuild };
        command.SetAction(result => Run(result.GetValue(input)!, result.GetValue(output), result.GetValue(storeBuild)));
        return command;
    }

    private static int Run(string inputPath, string? outputPath, bool storeBuild)
    {
        try
        {
            var categories = ManifestJson.Parse(ToolIO.ReadInput(inputPath));
            if (outputPath is null || outputPath == "-")
            {
                // The manifest is built completely in memory before the stream is opened, so a
                // failure while building it sends no partial bytes down the pipe.
                byte[] bytes = ManifestFile.Write(categories, storeBuild);
                using var stdout = Console.OpenStandardOutput();
                stdout.Write(bytes);
            }
            else
            {
                ManifestFile.WriteFile(outputPath, categories, storeBuild);
            }
            return 0;
        }
        catch (ManifestJsonException e)
        {
            return ToolIO.Fail($"{inputPath}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            return ToolIO.Fail($"{inputPath}: {e.Message}");
        }
    }
}
