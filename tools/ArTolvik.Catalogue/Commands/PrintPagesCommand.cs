/*
 * Defines the print-pages sub-command. Run locates the demo sources, lets PagePrinter write the
 * pages into the output folder, then lists each page's pixel size and printed width. It returns 0,
 * or 1 through ToolIO.Fail.
 */
using System.CommandLine;
using System.Globalization;
using ArTolvik.Content.Demo;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>print-pages OUT: every tracker and colouring page as PNG and as one PDF at true size.</summary>
public sealed class PrintPagesCommand : ICatalogueCommand
{
    public Command Create()
    {
        var output = new Argument<string>("OUT") { Description = "folder for the page pictures, pages.json and pages.pdf" };
        var source = new Option<string?>("--source") { Description = "folder of the demo sources (default: content/demo)" };
        var command = new Command("print-pages", "write the demo's pages for printing") { output, source };
        command.SetAction(r => Run(r.GetValue(output)!, r.GetValue(source)));
        return command;
    }

    private static int Run(string output, string? source)
    {
        try
        {
            var sources = DemoSources.Locate(source, Path.Combine(Path.GetTempPath(), "artolvik-demo-sources"));
            var pages = PagePrinter.Print(sources, output);
            // The invariant culture keeps a point as decimal separator on every machine. Metres
            // become centimetres with at most one decimal: 0.21 prints as 21 and 0.125 as 12.5.
            foreach (var p in pages)
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{p.File}: {p.Width}x{p.Height} px, print {p.PhysicalWidthMetres * 100:0.#} cm wide"));
            // The full path is printed so that a relative OUT can still be found.
            Console.Out.WriteLine($"{pages.Count} pages, all in {Path.Combine(Path.GetFullPath(output), "pages.pdf")}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return ToolIO.Fail("print-pages failed: " + e.Message);
        }
    }
}
