/*
 * Defines the lint sub-command, which runs ContentLinter over a built folder and prints its
 * findings to standard output.
 */
using System.CommandLine;
using ArTolvik.Content.Lint;

namespace ArTolvik.Catalogue.Tool.Commands;

/// <summary>lint DIR: one line per broken content promise (item: object: field: message); exit 1 when any.</summary>
public sealed class LintCommand : ICatalogueCommand
{
    public Command Create()
    {
        var folder = new Argument<string>("DIR") { Description = "a built catalogue folder (the output of build)" };
        var command = new Command("lint", "check that every game's content is winnable and cannot crash the app") { folder };
        command.SetAction(result => Run(result.GetValue(folder)!));
        return command;
    }

    private static int Run(string folder)
    {
        if (!Directory.Exists(folder)) return ToolIO.Fail($"{folder}: no such folder");
        var linter = new ContentLinter();
        var problems = linter.Lint(folder);
        foreach (var p in problems) Console.Out.WriteLine(p.ToString());
        // Findings share exit code 1 with a missing folder, but only the missing folder is
        // reported on standard error. The closing line below is therefore printed just when the
        // list is empty.
        if (problems.Count > 0) return 1;
        Console.Out.WriteLine($"{folder}: clean, {linter.SlotsChecked} game slots checked");
        return 0;
    }
}
