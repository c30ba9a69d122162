/*
 * Defines the dump sub-command. Run reads and parses the whole manifest first, then prints it
 * through ManifestJson or ManifestText depending on --json. Both printers receive the
 * --show-secrets flag.
 */
using System.CommandLine;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>dump MANIFEST [--json] [--show-secrets]: the whole catalogue, readable or as JSON.</summary>
public sealed class DumpCommand : ICatalogueCommand
{
    public Command Create()
    {
        var manifest = new Argument<string>("MANIFEST") { Description = "manifest file, or - for standard input" };
        var json = new Option<bool>("--json") { Description = "print the JSON description that 'write' reads" };
        var showSecrets = new Option<bool>("--show-secrets") { Description = "include item passwords (hidden otherwise)" };
        var command = new Command("dump", "print every category and item of a manifest") { manifest, json, showSecrets };
        command.SetAction(result => Run(result.GetValue(manifest)!, result.GetValue(json), result.GetValue(showSecrets)));
        return command;
    }

    private static int Run(string path, bool json, bool showSecrets)
    {
        ArCategory[] categories;
        try
        {
            // Parsing finishes before anything is printed, so a bad manifest leaves standard
            // output empty and a pipe gets no half result.
            categories = ManifestFile.Read(ToolIO.ReadInput(path));
        }
        catch (ManifestFormatException e)
        {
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

        if (json)
        {
            // The JSON goes to the raw stream as bytes, bypassing the console's text encoding, so
            // that it can be redirected to a file and read by the write command.
            using var stdout = Console.OpenStandardOutput();
            ManifestJson.Write(stdout, categories, showSecrets);
            stdout.WriteByte((byte)'\n');
        }
        else
        {
            Console.Out.Write(ManifestText.Format(categories, showSecrets));
        }
        return 0;
    }
}
