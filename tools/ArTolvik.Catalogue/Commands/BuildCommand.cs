/*
 * Defines the build sub-command. Create declares the arguments and binds them to Run, which
 * locates the demo sources, passes them to DemoCatalogueBuilder and prints the written and reused
 * counts, then each edition's manifest path. Run's return value becomes the exit code.
 */
using System.CommandLine;
using ArTolvik.Content.Demo;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>build OUT: the demo catalogue (manifests, bundles, videos, covers, texts) of both editions, rebuilding only what changed.</summary>
public sealed class BuildCommand : ICatalogueCommand
{
    public Command Create()
    {
        var output = new Argument<string>("OUT") { Description = "folder to build into (one sub-folder per edition)" };
        var source = new Option<string?>("--source") { Description = "folder of the demo sources (default: content/demo)" };
        var baseUrl = new Option<string?>("--base-url") { Description = "write absolute addresses below this URL instead of relative ones" };
        var command = new Command("build", "build the demo catalogue into a folder that any static server can publish") { output, source, baseUrl };
        // A missing OUT is a parse error and the action does not run, so its value is not null
        // here; the two options are null when left out.
        command.SetAction(r => Run(r.GetValue(output)!, r.GetValue(source), r.GetValue(baseUrl)));
        return command;
    }

    private static int Run(string output, string? source, string? baseUrl)
    {
        try
        {
            var sources = DemoSources.Locate(source, Path.Combine(Path.GetTempPath(), "artolvik-demo-sources"));
            var result = new DemoCatalogueBuilder(sources, output, baseUrl).Build();
            Console.Out.WriteLine($"built {result.OutputFolder}: {result.Written} written, {result.Reused} unchanged");
            foreach (var edition in result.Editions)
                Console.Out.WriteLine($"  {edition}: {ContentAddress.ManifestPath(edition)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            // The listed exceptions become one line on standard error and exit code 1; other types
            // are not caught here.
            return ToolIO.Fail("build failed: " + e.Message);
        }
    }
}
