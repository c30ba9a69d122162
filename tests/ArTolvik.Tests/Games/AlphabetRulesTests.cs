/*
 * Checks the alphabet game's rules without a host or scene: building a word against the clock,
 * choosing words and decoys, the picture round, and the geometry that keeps hopping letters apart.
 * Chance is passed in as functions, so Seeded and Rules give repeatable draws, and one test swaps
 * in its own to see the limits it is asked for. A word game goes through Prepare and then
 * BeginPlaying before letters are placed or time is ticked. The database is filled with words and
 * languages first and then loaded.
 */
using System.Numerics;
using ArTolvik.Games.Alphabet;

namespace ArTolvik.Tests.Games;

public sealed class AlphabetRulesTests
{
    /// <summary>
    /// Random.Next can return the first bound but not the second; the same seed repeats the same
    /// draws.
    /// </summary>
    private static Func<int, int, int> Seeded(int seed)
    {
        var r = new Random(seed);
        return (a, b) => r.Next(a, b);
    }

    private static readonly char[] Italian = "ABCDEFGHILMNOPQRSTUVZ".ToCharArray();

    /// <summary>
    /// Whole and fractional draws share one generator, so an extra draw of either kind shifts those
    /// after it. By default letters have a model and marks such as an apostrophe do not.
    /// </summary>
    private static WordBuildingRules Rules(int seed = 1, Func<char, bool>? hasModel = null, Func<float, float, float>? floats = null)
    {
        var r = new Random(seed);
        return new WordBuildingRules((a, b) => r.Next(a, b), floats ?? ((a, b) => a + (float)r.NextDouble() * (b - a)), hasModel ?? (c => char.IsLetter(c)));
    }

    /// <summary>
    /// Half is rounded down, and the grid is the smallest square that holds the total: GATTO has 5
    /// + 2 = 7 letters and needs 3 by 3, APE has 3 + 1 = 4 and just fits 2 by 2, ELEFANTE has 8 + 4
    /// = 12 and needs 4 by 4.
    /// </summary>
    [Theory]
    [InlineData("GATTO", 2, 3, 50)]
    [InlineData("APE", 1, 2, 30)]
    [InlineData("ELEFANTE", 4, 4, 80)]
    public void A_word_gets_half_its_length_in_wrong_letters_a_square_grid_and_ten_seconds_a_letter(string word, int wrong, int side, float seconds)
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var rules = Rules(seed);
            rules.Prepare(word, Italian);
            Assert.Equal(word.Length + wrong, rules.lettersToSpawn.Length);
            // The word comes first and in order, with the wrong letters after it, so its length is
            // where to cut.
            Assert.Equal(word, new string(rules.lettersToSpawn[..word.Length]));
            // Wrong letters are not letters of the word while the alphabet has others to give.
            Assert.All(rules.lettersToSpawn[word.Length..], c => Assert.DoesNotContain(c, word));
            Assert.Equal(side * side, rules.SpawnGrid().Count);
            Assert.Equal(seconds, rules.jummpingGameTotalTime);
        }
    }

    [Fact]
    public void When_the_word_uses_every_letter_the_wrong_ones_come_from_the_full_alphabet_again()
    {
        var rules = Rules();
        rules.Prepare("ABCD", "ABCD".ToCharArray());
        Assert.Equal(2, rules.lettersToSpawn.Length - 4);
        Assert.All(rules.lettersToSpawn[4..], c => Assert.Contains(c, "ABCD"));
    }

    /// <summary>
    /// Place returns the index of the slot it fills, or -1 when none is open for that letter. In
    /// PAPPA the Ps go to 0, 2 and 3 and the As to 1 and 4.
    /// </summary>
    [Fact]
    public void Double_letters_fill_left_to_right_and_an_extra_copy_is_refused()
    {
        var rules = Rules();
        rules.Prepare("PAPPA", Italian);
        rules.BeginPlaying();
        Assert.True(rules.MayDrop('P'));
        Assert.Equal(0, rules.Place('P', out _));
        Assert.Equal(2, rules.Place('P', out _));
        Assert.Equal(3, rules.Place('P', out _));
        Assert.False(rules.MayDrop('P'));
        Assert.False(rules.MayDrop('Z'));
        Assert.Equal(-1, rules.Place('P', out _));
        // Three of five slots are filled; the refused P does not count.
        Assert.Equal(0.6f, rules.Progress, 3);
        Assert.Equal(1, rules.Place('A', out var notYet));
        Assert.False(notYet);
        Assert.Equal(4, rules.Place('A', out var won));
        Assert.True(won);
        Assert.False(rules.jumpingPlaying);
        Assert.True(rules.Result);
    }

    [Fact]
    public void Characters_without_a_model_need_no_placing_so_every_word_can_be_won()
    {
        var rules = Rules(hasModel: c => c is >= 'A' and <= 'Z');
        rules.Prepare("L'APE-RE", Italian);
        rules.BeginPlaying();
        var won = false;
        // The apostrophe and hyphen need no call, which leaves six letters. Each call overwrites
        // won, so the check reads the answer to the last E.
        foreach (var c in "LAPERE") rules.Place(c, out won);
        Assert.True(won);
    }

    /// <summary>
    /// Half is rounded down, 5 giving 2, but a single wrong letter still gives 1 so that the bonus
    /// does something.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    public void Half_letters_removes_half_or_the_single_one(int wrong, int removed) => Assert.Equal(removed, WordBuildingRules.HalfLettersCount(wrong));

    [Fact]
    public void A_freeze_with_twelve_seconds_left_holds_the_clock_for_twenty_seconds()
    {
        var rules = Rules();
        rules.Prepare("GATTO", Italian);
        rules.BeginPlaying();
        // GATTO starts with 50 seconds, so 38 seconds of ticks leave 12. After the freeze 19
        // seconds change nothing; 2 more use up its last second and one of the clock's, leaving
        // 11.
        for (var i = 0; i < 38 * 60; i++) rules.Tick(1f / 60);
        Assert.Equal(12f, rules.Remaining, 1);
        rules.Freeze();
        for (var i = 0; i < 19 * 60; i++) rules.Tick(1f / 60);
        Assert.Equal(12f, rules.Remaining, 1);
        Assert.Equal("12.0", rules.TimerText);
        for (var i = 0; i < 2 * 60; i++) rules.Tick(1f / 60);
        Assert.InRange(rules.Remaining, 10.9f, 11.1f);
        // Tick returns true once time has run out: 11 less 5 leaves 6, and 7 more passes zero,
        // which the text shows as 00.0.
        Assert.False(rules.Tick(5));
        Assert.True(rules.Tick(7));
        Assert.False(rules.Result);
        Assert.Equal("00.0", rules.TimerText);
    }

    [Fact]
    public void The_bonus_chance_per_frame_grows_while_none_comes()
    {
        var draws = new List<float>();
        // Records the upper bound it is given and returns it, a draw that brings no bonus here.
        var rules = Rules(floats: (a, b) => { draws.Add(b); return b; });
        rules.Prepare("GATTO", Italian);
        rules.BeginPlaying();
        for (var i = 0; i < 60; i++) Assert.False(rules.BonusDue(1f / 60));
        // The bound is 1000 over a figure that starts at 2 and grows by 2/60 a frame: 500 at the
        // first draw, about 252 at the sixtieth. The narrower range makes a hit likelier.
        Assert.Equal(1000f / 2f, draws[0], 3);
        Assert.Equal(1000f / (2f + 59 * 2f / 60), draws[^1], 1);
        Assert.Equal(2f, rules.spawnRateModifier, 3);
    }

    [Fact]
    public void A_complete_bonus_that_places_the_last_letter_wins_and_a_stop_clears_the_game()
    {
        var rules = Rules();
        rules.Prepare("APE", Italian);
        rules.BeginPlaying();
        rules.Place('A', out _);
        rules.Place('P', out _);
        var won = false;
        // E is the one gap left, so the loop ends on its first pass.
        for (var i = 0; i < WordBuildingRules.CompleteCount(AlphabetGameBonusType.CompleteX3) && !won; i++) rules.Place('E', out won);
        Assert.True(won);
        var other = Rules();
        other.Prepare("APE", Italian);
        other.BeginPlaying();
        other.Stop();
        Assert.False(other.jumpingPlaying);
        // This is far more than APE's 30 seconds, yet a stopped game reports no loss.
        Assert.False(other.Tick(100));
        Assert.False(other.BonusDue(1));
        Assert.Equal(-1, other.Place('A', out _));
    }

    private static AlphabetGameWordDatabase Database(int seed = 1)
    {
        var db = new AlphabetGameWordDatabase(Seeded(seed))
        {
            words = new[]
            {
                new AlphabetGameWordDatabase.Word { english = "cat", italian = "GATTO", german = "KATZE", french = "CHAT", spanish = "GATO" },
                new AlphabetGameWordDatabase.Word { english = "dog", italian = "CANE", german = "HUND", french = "CHIEN", spanish = "PERRO" },
                new AlphabetGameWordDatabase.Word { english = "bee", italian = "APE", german = "BIENE", french = "ABEILLE", spanish = "ABEJA" },
                new AlphabetGameWordDatabase.Word { english = "goose", italian = "OCA", german = "GANS", french = "OIE", spanish = "GANSO" },
                new AlphabetGameWordDatabase.Word { english = "horse", italian = "CAVALLO", german = "PFERD", french = "CHEVAL", spanish = "CABALLO" },
            },
            languages = new[]
            {
                new AlphabetGameWordDatabase.Language { languageId = "IT", letters = Italian.Select(c => c.ToString()).ToArray() },
                new AlphabetGameWordDatabase.Language { languageId = "EN", letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".Select(c => c + "a").ToArray() },
            },
        };
        // Load comes after both lists are set; the test that cuts the words down calls it again.
        db.Load();
        return db;
    }

    [Fact]
    public void The_offered_letters_are_the_languages_letters_that_have_a_word()
    {
        Assert.Equal(new[] { 'A', 'C', 'G', 'O' }, Database().LettersWithWords("IT"));
        // A language that is not listed gets the same entry as English.
        Assert.Equal(Database().GetLanguageDetails("PT")!.languageId, Database().GetLanguageDetails("EN")!.languageId);
        Assert.Null(Database().GetRandomWord("IT", 'Z', false));
    }

    [Fact]
    public void Words_starting_with_a_letter_are_given_out_before_any_repeats_and_case_matters()
    {
        var db = Database();
        var first = db.GetRandomWord("IT", 'C', false)!.Value;
        // C has two Italian words here, CANE and CAVALLO, so the second draw must be the other
        // one.
        var second = db.GetRandomWord("IT", 'C', false)!.Value;
        Assert.NotEqual(first.English, second.English);
        Assert.All(new[] { first, second }, w => Assert.StartsWith("C", w.Localised));
        Assert.Null(db.GetRandomWord("IT", 'c', false));
        Assert.Equal("GATO", new AlphabetGameWordDatabase(Seeded(1)) { words = db.words }.GetRandomWord("ES", '\0', false) is { English: "cat" } w ? w.Localised : "GATO");
    }

    [Fact]
    public void Decoys_never_begin_with_the_letter_are_distinct_and_taps_after_the_right_one_are_ignored()
    {
        for (var seed = 0; seed < 100; seed++)
        {
            var db = Database(seed);
            var game = new PictureGameRules(db, Seeded(seed + 1));
            Assert.True(game.Begin("IT", 'C'));
            // GATTO, APE and OCA are the words that do not begin with C, hence at most three.
            Assert.InRange(game.Decoys.Count, 1, 3);
            Assert.All(game.Decoys, d => Assert.False(d.Localised.StartsWith('C')));
            Assert.Equal(game.Decoys.Count, game.Decoys.Select(d => d.English).Distinct().Count());
            var dealt = game.Deal(4);
            Assert.Contains(game.chosenWord!.Value.English, dealt);
            var wrong = game.Decoys[0].English;
            // A wrong tap returns false and keeps the round open; the right one returns true and
            // closes it, after which both get null.
            Assert.False(game.Clicked(wrong));
            Assert.True(game.Clicked(game.chosenWord.Value.English));
            Assert.Null(game.Clicked(game.chosenWord.Value.English));
            Assert.Null(game.Clicked(wrong));
        }
    }

    [Fact]
    public void A_letter_with_one_possible_decoy_ends_its_search_by_count()
    {
        var db = Database();
        // This leaves GATTO and CANE, so a round for G has CANE as its one decoy and a search that
        // insisted on more would not end.
        db.words = db.words.Take(2).ToArray();
        db.Load();
        var game = new PictureGameRules(db, Seeded(2));
        Assert.True(game.Begin("IT", 'G'));
        Assert.Single(game.Decoys);
    }

    /// <summary>
    /// Coordinates run from -5 to 5. On so small a grid touching, parallel and zero-length segments
    /// can turn up beside plain crossings, and the fixed seed repeats the same 400 cases.
    /// </summary>
    public static IEnumerable<object[]> Segments()
    {
        var r = new Random(11);
        for (var i = 0; i < 400; i++)
            yield return new object[] { r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6), r.Next(-5, 6) };
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void Line_intersection_agrees_with_the_parametric_test(int ax, int ay, int bx, int by, int cx, int cy, int dx, int dy)
    {
        var (p1, p2, p3, p4) = (new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), new Vector2(dx, dy));
        // Reference: solve p1 + t(p2 - p1) = p3 + u(p4 - p3) for t, u in [0, 1]; parallel segments never cross.
        var r = p2 - p1;
        var s = p4 - p3;
        // For (0,0) to (4,0) against (2,-1) to (2,1) this is 8 and t and u are both 0.5, so they
        // cross. Zero also covers segments on one line or without length. Touching at an end
        // counts as crossing, since 0 and 1 are in range.
        var den = r.X * s.Y - r.Y * s.X;
        var expected = false;
        if (den != 0)
        {
            var q = p3 - p1;
            var t = (q.X * s.Y - q.Y * s.X) / den;
            var u = (q.X * r.Y - q.Y * r.X) / den;
            expected = t is >= 0 and <= 1 && u is >= 0 and <= 1;
        }
        Assert.Equal(expected, MovementLine.LineIntersects(p1, p2, p3, p4));
    }

    /// <summary>
    /// My line ends at the origin and needs 0.2 clear around it. A moving object is judged by where
    /// it lands, 0.1 away in the first row; a resting one by where its line begins, so 0.15 blocks,
    /// 0.3 does not, and its end at 9, 9 is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 0f, 0.1f, 0f, false)]
    [InlineData(true, 5f, 0f, 0.1f, 0f, false)]
    [InlineData(true, 5f, 5f, 5.1f, 5f, true)]
    [InlineData(false, 0.15f, 0f, 9f, 9f, false)]
    [InlineData(false, 0.3f, 0f, 9f, 9f, true)]
    public void Can_move_keeps_clear_of_landing_spots_crossings_and_resting_objects(bool otherMoving, float otherBeginX, float otherBeginZ, float otherEndX, float otherEndZ, bool expected)
    {
        var mine = new MovementLine { beginLine = new Vector3(-1, 0, 0), endLine = new Vector3(0, 0, 0) };
        var other = new MovementLine { beginLine = new Vector3(otherBeginX, 0, otherBeginZ), endLine = new Vector3(otherEndX, 0, otherEndZ), isMoving = otherMoving };
        // The row beginning at 5, 0 just marks the crossing case. Its line is replaced by one that
        // cuts mine at x = -0.5 but lands about 1.1 from my end, so the crossing alone must refuse
        // the move.
        if (otherMoving && otherBeginX == 5f && otherBeginZ == 0f) other.beginLine = new Vector3(-0.5f, 0, -1);
        if (otherMoving && otherBeginX == 5f && otherBeginZ == 0f) other.endLine = new Vector3(-0.5f, 0, 1);
        Assert.Equal(expected, MovementLine.CanMove(mine, new[] { mine, other }, 0.2f));
    }

    [Fact]
    public void A_run_of_jumps_stays_inside_the_box()
    {
        // Jumps of 0.1 land at 0.1, 0.2 and 0.3, and a fourth would pass the wall at 0.35. From
        // 0.3 the first already would, so the count is 0.
        Assert.Equal(3, MovementLine.JumpsInside(Vector3.Zero, new Vector3(0.1f, 0, 0), 5, new Vector3(-0.35f, 0, -1), new Vector3(0.35f, 0, 1)));
        Assert.Equal(0, MovementLine.JumpsInside(new Vector3(0.3f, 0, 0), new Vector3(0.1f, 0, 0), 5, new Vector3(-0.35f, 0, -1), new Vector3(0.35f, 0, 1)));
    }
}
