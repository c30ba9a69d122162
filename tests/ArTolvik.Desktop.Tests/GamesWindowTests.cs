using ArTolvik.Platform.Assets;
using static ArTolvik.Desktop.Tests.WindowScript;

namespace ArTolvik.Desktop.Tests;

/// <summary>
/// Tris, the Italy quiz and the hammer game played in a real window by clicks on the virtual desk and on the
/// games' own cards, each to its result screen, which is checked by the colours where it shows.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamesWindowTests : IDisposable
{

    private readonly XvfbDisplay display;
    private readonly string folder = Directory.CreateTempSubdirectory("artolvik-games-").FullName;

    public GamesWindowTests(XvfbDisplay display) => this.display = display;

    public void Dispose() => Directory.Delete(folder, true);

    private Task<(Texture2D Image, string Output)> Play(string edition, string item, string script, int seconds = 180) => Task.Run(() =>
    {
        var data = Path.Combine(folder, item);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), SeenAndRatedPrefs);
        var scriptFile = Path.Combine(folder, item + ".txt");
        File.WriteAllText(scriptFile, CloseWarning + script + "quit\n");
        var shot = Path.Combine(folder, item + ".png");
        var (code, output) = DesktopProcess.Run(display.Display, TimeSpan.FromSeconds(seconds),
            "--edition", edition, "--open-item", item, "--start-ar", "tracker", "--camera", "virtual", "--data-dir", data,
            "--script", scriptFile, "--screenshot", shot);
        Assert.True(code == 0 && File.Exists(shot), output);
        // The last picture of each game stays in the temp folder, to look at when a colour check fails.
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "artolvik-games-" + item + ".png"), overwrite: true);
        return (Texture2D.Decode(File.ReadAllBytes(shot)), output);
    });

    /// <summary>The share of pixels in a region (fractions of the window, from the top left) close to a colour.</summary>
    private static double Share(Texture2D image, (double X0, double Y0, double X1, double Y1) region, (int R, int G, int B) colour, int tolerance = 40)
    {
        int hits = 0, all = 0;
        for (var y = (int)(image.Height * region.Y0); y < (int)(image.Height * region.Y1); y += 2)
            for (var x = (int)(image.Width * region.X0); x < (int)(image.Width * region.X1); x += 2)
            {
                var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
                all++;
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) < tolerance * 2) hits++;
            }
        return (double)hits / Math.Max(1, all);
    }

    private static readonly (int, int, int) ResultYellow = (255, 212, 51);

    [Fact]
    public async Task Tris_played_by_two_ends_with_the_first_player_winning()
    {
        var moves = string.Concat(new[] { "Cell_0_0", "Cell_1_0", "Cell_0_1", "Cell_1_1", "Cell_0_2" }.Select(c => $"click @{c}\nwait 0.5\n"));
        var (image, _) = await Play("general", "GiocoTris", "click @TwoPlayers\nwait 0.5\n" + moves + "wait 1.5\n");
        // The result card sits on the right, above the mode buttons that came back.
        Assert.True(Share(image, (0.74, 0.22, 0.97, 0.38), ResultYellow) > 0.5, "no result card");
        Assert.True(Share(image, (0.75, 0.45, 0.96, 0.53), (56, 133, 242)) > 0.4, "the mode buttons did not come back");
        // Three blue rings lie on the page.
        Assert.True(Share(image, (0.25, 0.1, 0.72, 0.85), (64, 140, 255), 45) > 0.01, "no O on the board");
    }

    [Fact]
    public async Task The_italy_quiz_answered_ten_times_shows_its_result_card()
    {
        var answers = string.Concat(Enumerable.Range(0, 10).Select(_ => "click @AnswerA\nwait 2.4\n"));
        var (image, _) = await Play("general", "QuizItalia", "click @Start\nwait 0.6\n" + answers + "wait 0.5\n");
        // The result card: white, with its decoration strip (yellow when all were right, orange otherwise) and the retry button.
        var strip = Share(image, (0.6, 0.16, 0.9, 0.26), (255, 148, 41)) + Share(image, (0.6, 0.16, 0.9, 0.26), ResultYellow);
        Assert.True(strip > 0.4, "no result decoration");
        Assert.True(Share(image, (0.66, 0.72, 0.84, 0.8), (56, 133, 242)) > 0.5, "no retry button");
    }

    [Fact]
    public async Task The_hammer_game_runs_its_countdown_to_the_final_score()
    {
        var taps = string.Concat(Enumerable.Range(0, 60).Select(_ => "click @Head\nwait 0.25\n"));
        var (image, _) = await Play("kids", "TestaSalterina", "click @StartHeads\nwait 0.3\n" + taps + "wait 16\n", 240);
        Assert.True(Share(image, (0.3, 0.32, 0.7, 0.44), ResultYellow) > 0.5, "no final score card");
        Assert.True(Share(image, (0.38, 0.73, 0.62, 0.82), (56, 184, 92), 45) > 0.4, "no start button after the game");
    }

    [Fact]
    public async Task A_word_built_by_drags_and_a_picture_round_both_end_on_their_win_cards()
    {
        // The alphabet is dragged up to the word row, letter by letter, ten times over: the word's own letters go
        // into their slots (doubles fill left to right); wrong ones, spare copies and a letter hidden behind another
        // (the front one is picked) fly back to the page and hop on.
        var pass = string.Concat("ABCDEFGHILMNOPQRSTUVZ".Select(c => $"drag @Letter_{c} @WordRow 0.25\nwait 0.1\n"));
        var drags = string.Concat(Enumerable.Repeat(pass, 10));
        var pictures = string.Concat(Enumerable.Range(0, 4).Select(i => $"click @Picture{i}\nwait 0.3\n"));
        var script = "click @LanguageIT\nwait 0.5\nclick @ModeWords\nwait 2.5\n" + drags + "wait 3.5\nscreenshot word\n"
            + "click @Home\nwait 0.5\nclick @LanguageEN\nwait 0.5\nclick @ModePictures\nwait 0.5\nclick @C_Letter\nwait 1\n" + pictures + "wait 3\n";
        var (image, _) = await Play("kids", "AbcAnimali", script, 240);
        var word = Texture2D.Decode(File.ReadAllBytes(Path.Combine(folder, "AbcAnimali-word.png")));
        File.Copy(Path.Combine(folder, "AbcAnimali-word.png"), Path.Combine(Path.GetTempPath(), "artolvik-games-AbcAnimali-word.png"), overwrite: true);
        // The word's win card is green in the middle of the view (orange would be a loss).
        Assert.True(Share(word, (0.3, 0.3, 0.7, 0.34), (56, 184, 92), 45) > 0.5, "the word was not built");
        // The picture round's win card, green with its blue continue button, on the right.
        Assert.True(Share(image, (0.76, 0.415, 0.97, 0.44), (56, 184, 92), 45) > 0.4, "the picture round was not won");
    }
}
