/*
 * Tests the hammer games' rules as plain objects, without a host: time is passed in as seconds, so
 * a test picks the moments it needs. HeadBumperRules keeps score, speed and call rate while
 * HeadMotion moves one head. GoodBadHeadsRules keeps the round and spawn times for the other game,
 * and HoleMotion moves one of its heads. The rules and motions do not call each other here; the
 * tests pass results between them, as a caller must. A round needs StartGame first, and a head or
 * hole moves on only when Step is called.
 */
using ArTolvik.Games.HeadBumper;

namespace ArTolvik.Tests.Games;

public sealed class HeadBumperRulesTests
{
    /// <summary>
    /// Length in seconds of one simulated frame in the seeded play below.
    /// </summary>
    private const double Frame = 1.0 / 60;

    [Fact]
    public void Heads_are_called_every_third_of_a_second_at_rate_two_and_speed_one_and_a_half()
    {
        var rules = new HeadBumperRules { spawnChancePerSecond = 2 };
        rules.StartGame(0);
        // At 50 points each, 29 hits stop at 1450, just under the first speed step. Hit 30 gives
        // 1500 and speed 1.25, and hit 60 gives 3000 and 1.5.
        for (var i = 0; i < 29; i++) rules.AddScore();
        Assert.Equal(1f, rules.speed);
        rules.AddScore();
        Assert.Equal(1500, rules.bonus);
        Assert.Equal(1.25f, rules.speed);
        for (var i = 0; i < 30; i++) rules.AddScore();
        Assert.Equal(1.5f, rules.speed);
        var calls = new List<double>();
        var start = rules.timer;
        for (var frame = 1; frame <= 600; frame++)
        {
            var now = start + frame * 0.001;
            if (rules.CallDue(now)) calls.Add(now);
        }
        // The wait is 1 / (rate × speed) = 1 / (2 × 1.5) = 1/3 s. Time is sampled each
        // millisecond, so a call may be seen up to one sample late, which the 0.0011 allows for.
        Assert.InRange(calls[0] - start, 1.0 / 3, 1.0 / 3 + 0.0011);
        Assert.All(calls.Zip(calls.Skip(1)), p => Assert.Equal(1.0 / 3, p.Second - p.First, 2));
    }

    [Fact]
    public void A_new_game_starts_at_speed_one_with_no_points()
    {
        var rules = new HeadBumperRules();
        rules.StartGame(0);
        for (var i = 0; i < 60; i++) rules.AddScore();
        Assert.Equal(1.5f, rules.speed);
        // The end of a game keeps the score for display and refuses further points; the next
        // StartGame clears both score and speed.
        rules.GameOver();
        Assert.False(rules.AddScore());
        Assert.Equal(3000, rules.bonus);
        rules.StartGame(100);
        Assert.Equal(1f, rules.speed);
        Assert.Equal(0, rules.bonus);
        Assert.True(rules.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 0.75, 0.5, 1.0)]
    [InlineData(2f, 0.375, 0.25, 0.5)]
    public void A_head_rises_waits_and_sinks_in_times_divided_by_speed(float speed, double rise, double top, double sink)
    {
        var head = new HeadMotion();
        // A new head starts at the top and must finish its opening sink before it can be called.
        // The first step starts that sink and the later ones land it.
        head.Step(0, speed);
        head.Step(10, speed);
        head.Step(12, speed);
        Assert.True(head.bottomIdleState);
        Assert.Equal(0f, head.Position);
        Assert.True(head.SetMove(20));
        // A head already on its way up refuses a second call, so the caller can tell that nothing
        // started.
        Assert.False(head.SetMove(20.1));
        double? topAt = null, sinkAt = null, restAt = null;
        // Notes the first moment each phase is seen, in 1 ms steps. At speed 2 the rise takes 0.75
        // / 2 = 0.375 s. The limit of 25 only stops the loop if the head never lands.
        for (var now = 20.0; now < 25 && restAt is null; now += 0.001)
        {
            var landed = head.Step(now, speed);
            if (topAt is null && head.idleTopState) topAt = now;
            if (sinkAt is null && head.decreaseState) sinkAt = now;
            if (landed) restAt = now;
        }
        Assert.Equal(rise, topAt!.Value - 20, 2);
        Assert.Equal(top, sinkAt!.Value - topAt.Value, 2);
        Assert.Equal(sink, restAt!.Value - sinkAt.Value, 2);
        Assert.Equal(0f, head.Position);
    }

    [Fact]
    public void Every_head_sinks_once_when_the_game_comes_alive()
    {
        var head = new HeadMotion();
        Assert.Equal(1f, head.Position);
        head.Step(5, 1);
        Assert.True(head.decreaseState);
        head.Step(5.5, 1);
        Assert.Equal(0.5f, head.Position, 3);
        // Step returns true on the step that lands the head: a sink begun at 5 takes 1 s at speed
        // 1, so it is halfway at 5.5 and down at 6.
        Assert.True(head.Step(6, 1));
        Assert.Equal(0f, head.Position);
    }

    [Fact]
    public void A_head_hit_while_rising_jumps_up_and_sinks_in_a_quarter_of_the_sink_time_whatever_the_speed()
    {
        var head = new HeadMotion();
        head.Step(0, 2);
        head.Step(1, 2);
        head.Step(2, 2);
        head.SetMove(10);
        // At speed 2 the rise takes 0.375 s, so after 0.1 s the head is at about 0.27, still
        // rising and open to a hit.
        head.Step(10.1, 2);
        Assert.True(head.risingState);
        Assert.InRange(head.Position, 0.2f, 0.3f);
        Assert.True(head.CanHit());
        Assert.True(head.HitHead(10.1));
        Assert.False(head.CanHit());
        Assert.False(head.HitHead(10.11));
        head.Step(10.1, 2);
        Assert.Equal(1f, head.Position);
        // At speed 2 a normal sink takes 0.5 s, but after a hit it takes a quarter of the unscaled
        // 1 s. The head is therefore still moving at 0.249 s and down at 0.25 s.
        Assert.False(head.Step(10.1 + 0.249, 2));
        Assert.True(head.Step(10.1 + 0.25, 2));
        Assert.True(head.bottomIdleState);
        Assert.False(head.CanHit());
    }

    [Fact]
    public void A_sinking_head_cannot_be_hit()
    {
        var head = new HeadMotion();
        head.Step(1, 1);
        Assert.True(head.decreaseState);
        Assert.False(head.CanHit());
        Assert.False(head.HitHead(0.1));
    }

    [Fact]
    public void An_empty_head_list_calls_nothing()
    {
        // With no heads the picker must not be called at all, so it throws if it is; -1 means no
        // head.
        Assert.Equal(-1, HeadBumperRules.PickHead(0, (_, _) => throw new InvalidOperationException()));
        Assert.Equal(2, HeadBumperRules.PickHead(5, (_, _) => 2));
    }

    private static GoodBadHeadsRules GoodBad(int seed, out Random random)
    {
        // A lambda cannot capture an out parameter, so the local r carries the same Random into
        // both delegates. The caller shares its sequence with the rules, and a seed therefore
        // fixes the whole run.
        var r = random = new Random(seed);
        return new GoodBadHeadsRules((a, b) => r.Next(a, b), (a, b) => a + (float)r.NextDouble() * (b - a));
    }

    [Fact]
    public void Good_heads_count_nothing_bad_heads_count_one_each_and_sinking_heads_ignore_taps()
    {
        var rules = GoodBad(1, out _);
        rules.StartGame(0);
        var good = new HoleMotion();
        good.Activate(true, 1, 0);
        good.Step(0.1);
        // HeadPressed has three results: true for a good head, false for a bad one and null for a
        // tap that is ignored, here because the head was already tapped.
        Assert.True(good.HeadPressed(0.1));
        Assert.Null(good.HeadPressed(0.2));
        var bad = new HoleMotion();
        bad.Activate(false, 1, 0);
        bad.Step(0.3);
        Assert.False(bad.HeadPressed(0.3));
        // The hole only reports what was hit; the caller has to pass a bad hit on to the rules, or
        // it is not counted.
        rules.EvilHeadPressed();
        Assert.Equal(1, rules.hitCount);
        // Half a second after the tap it sinks, and a quarter of a second later it is hidden.
        bad.Step(0.79);
        Assert.Equal(1f, bad.Position);
        bad.Step(0.8);
        bad.Step(1.05);
        Assert.False(bad.IsHeadActive);
        Assert.Null(bad.HeadPressed(1.1));
    }

    [Fact]
    public void A_hole_rises_stays_and_sinks_in_its_times()
    {
        var hole = new HoleMotion();
        hole.Activate(false, 1.0, 0);
        // The rise takes 0.25 s, the stay the 1.0 s given to Activate, and the sink 0.25 s: top at
        // 0.25, sinking from 1.25, hidden at 1.5.
        hole.Step(0.125);
        Assert.Equal(0.5f, hole.Position, 3);
        hole.Step(0.25);
        Assert.Equal(1f, hole.Position);
        hole.Step(1.24);
        Assert.False(hole.isDeactivating);
        hole.Step(1.25);
        Assert.True(hole.isDeactivating);
        hole.Step(1.5);
        Assert.False(hole.IsHeadActive);
        Assert.Equal(0f, hole.Position);
    }

    [Fact]
    public void A_due_spawn_with_every_hole_busy_is_skipped_and_the_next_wait_starts()
    {
        var rules = GoodBad(2, out _);
        rules.StartGame(0);
        var holes = Enumerable.Range(0, 3).Select(_ => new HoleMotion()).ToList();
        foreach (var h in holes) h.Activate(true, 10, 0);
        var due = rules.lastSpawnWaitTime;
        // Null means that no head was spawned, yet the spawn time still moves to now and a new
        // wait is drawn. The missed spawn is dropped, not retried on the next frame.
        Assert.Null(rules.SpawnDue(due, holes));
        Assert.Equal(due, rules.lastSpawnTime);
        Assert.InRange(rules.lastSpawnWaitTime, rules.minSpawnTime, rules.maxSpawnTime);
    }

    [Fact]
    public void The_end_count_equals_the_bad_heads_hit_within_the_time_over_seeded_play()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var rules = GoodBad(seed, out var random);
            rules.StartGame(0);
            var holes = Enumerable.Range(0, 6).Select(_ => new HoleMotion()).ToList();
            var badHits = 0;
            var ended = false;
            for (var now = 0.0; now < 40 && !ended; now += Frame)
            {
                // The end is checked before spawns and taps, so no hit is made in the frame that
                // ends the round. The 40 s limit leaves room beyond the 30 s round.
                if (rules.CheckEnd(now)) { ended = true; break; }
                if (rules.SpawnDue(now, holes) is { } spawn) holes[spawn.Hole].Activate(spawn.Good, rules.headActiveTime, now);
                foreach (var h in holes) h.Step(now);
                // A child taps a random hole now and then, good or bad.
                if (random.Next(0, 20) == 0)
                {
                    var hole = holes[random.Next(0, holes.Count)];
                    // Comparing a nullable bool with false is true only for a bad head; a good
                    // head and an ignored tap (null) both fall through.
                    if (hole.HeadPressed(now) == false)
                    {
                        rules.EvilHeadPressed();
                        badHits++;
                    }
                }
            }
            Assert.True(ended);
            Assert.False(rules.playing);
            // A hit reported after the end must leave the count as it was.
            rules.EvilHeadPressed();
            Assert.Equal(badHits, rules.hitCount);
        }
    }

    /// <summary>
    /// Part seconds are cut off, so 29.5 s left reads 00:29 and 0.1 s reads 00:00; past the end the
    /// text stays at zero. Starting at 100 shows that the time is measured from StartGame.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:30")]
    [InlineData(0.5, "00:29")]
    [InlineData(29.9, "00:00")]
    [InlineData(31.0, "00:00")]
    public void The_timer_shows_minutes_and_seconds_left(double elapsed, string expected)
    {
        var rules = GoodBad(1, out _);
        rules.StartGame(100);
        Assert.Equal(expected, rules.TimerText(100 + elapsed));
    }

    [Fact]
    public void The_time_runs_on_while_away_and_the_end_is_noticed_on_return()
    {
        var rules = GoodBad(1, out _);
        rules.StartGame(0);
        // At exactly 30 s the round is still on. The first later check returns true however late
        // it comes, and the one after returns false, so the end is reported once.
        Assert.False(rules.CheckEnd(30));
        Assert.True(rules.CheckEnd(95));
        Assert.False(rules.CheckEnd(96));
    }
}
