/*
 * Runs the content linter over the shared demo build, which must give no problems, and over
 * folders that are broken on purpose. The damage is done to a temporary copy, because other tests
 * read the same build. A recording rule shows which kinds of game the linter really visits.
 */
using ArTolvik.Content.Lint;

namespace ArTolvik.Content.Tests;

[Collection("demo")]
public sealed class ContentLinterTests
{
    private readonly BuiltDemo demo;

    public ContentLinterTests(BuiltDemo demo)
    {
        this.demo = demo;
    }

    [Fact]
    public void The_demo_catalogue_lints_clean_and_every_game_slot_is_seen()
    {
        var linter = new ContentLinter();
        var problems = linter.Lint(demo.Folder);

        Assert.Empty(problems.Select(p => p.ToString()));
        var kinds = new HashSet<string>();
        new ContentLinter(new[] { new Recorder(kinds) }).Lint(demo.Folder);
        // The first argument is the required subset: these eight kinds must be among those
        // recorded, and further kinds are allowed.
        Assert.Superset(new HashSet<string> { "Tabula", "Tris", "Fifteen", "ModelPuzzle", "Quiz", "Alphabet", "HeadBumper", "Tales" }, kinds);
        Assert.True(linter.SlotsChecked >= 8, $"only {linter.SlotsChecked} slots");
    }

    [Fact]
    public void A_folder_without_manifests_and_a_missing_handler_bundle_are_reported()
    {
        var empty = Directory.CreateTempSubdirectory("artolvik-lint").FullName;
        try
        {
            // The folder is linted while still empty; the copy made next goes inside it, so one
            // recursive delete removes both.
            Assert.Contains(new ContentLinter().Lint(empty), p => p.Message.Contains("no edition manifest"));

            var copy = Path.Combine(empty, "copy");
            CopyFolder(demo.Folder, copy);
            File.Delete(Path.Combine(copy, "ARTolvik", "handlers", "GiocoTabula_Handler.bundle"));
            // Single also proves that one missing bundle is reported once, with no follow-on
            // problems.
            var problem = Assert.Single(new ContentLinter().Lint(copy));
            Assert.Equal("GiocoTabula: GiocoTabula_Handler: -: handler bundle is missing", problem.ToString());
        }
        finally
        {
            Directory.Delete(empty, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Directories come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private sealed class Recorder : ILintRule
    {
        private readonly HashSet<string> seen;

        public Recorder(HashSet<string> seen)
        {
            this.seen = seen;
        }

        public string Game => "*";

        /// <summary>
        /// As an iterator, this runs only when the linter enumerates the result, and that is when
        /// the game is recorded. It yields no problems.
        /// </summary>
        public IEnumerable<LintProblem> Check(LintSlot slot)
        {
            seen.Add(slot.Game);
            yield break;
        }
    }
}
