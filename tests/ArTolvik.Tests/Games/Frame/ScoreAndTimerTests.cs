/*
 * Checks the scoring and countdown components together on a headless host whose clock moves only
 * when a test steps it. The constructor puts ScoreMain and TimingManager on one object and links
 * them, so points scored can restart the countdown. Tests begin a round with ScoreToStart or
 * StartTimer, add points or step time, then read public state and label text.
 */
using ArTolvik.Games.Frame;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Tests.Games.Frame;

public sealed class ScoreAndTimerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScoreMain score;
    private readonly TimingManager timer;

    /// <summary>
    /// The host's field initialiser runs before this body, so an engine exists by the time the
    /// first GameObject is made.
    /// </summary>
    public ScoreAndTimerTests()
    {
        var go = new GameObject("Timed");
        timer = go.AddComponent<TimingManager>();
        timer.tempo = new GameObject("Tempo").AddComponent<Text>();
        score = go.AddComponent<ScoreMain>();
        score.timerManager = timer;
        score.BonusText = new GameObject("Bonus").AddComponent<Text>();
        score.FinalBonusScore = new GameObject("Final").AddComponent<Text>();
        score.RestartButton = new GameObject("Restart");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void BeatingTheHighScoreWritesItToDiskAtOnce()
    {
        host.Engine.Preferences.SetInt(ScoreMain.HighScoreKey, 200);
        score.ScoreToStart();
        // Each AddScore is worth 50 points, so four only draw level with the stored 200; the fifth
        // makes 250 and is the first to beat it.
        for (var i = 0; i < 4; i++) score.AddScore();
        Assert.Equal(200, host.Engine.Preferences.GetInt(ScoreMain.HighScoreKey));
        score.AddScore();
        Assert.Equal(250, score.bonus);
        // A second store opened on the same folder reads what reached the disk, not what the
        // engine's own store holds in memory.
        Assert.Equal(250, new PreferenceStore(host.DataPath).GetInt(ScoreMain.HighScoreKey));
        host.Step();
        Assert.Equal("Pt 250", score.BonusText!.Value);
    }

    [Fact]
    public void Every1500PointsTheCountdownRestartsAtFullLengthAndTheSpeedRises()
    {
        score.ScoreToStart();
        timer.StartTimer(60);
        host.StepSeconds(20);
        // 29 additions give 1450 points, one short of the step, so speed is still 1 and about 40
        // of the 60 seconds remain. The 30th reaches 1500, which adds 0.25 to the speed and
        // refills the countdown.
        for (var i = 0; i < 29; i++) score.AddScore();
        Assert.Equal(1f, score.HeadSpeed);
        Assert.True(timer.Remaining < 41);
        score.AddScore();
        Assert.Equal(1500, score.bonus);
        Assert.Equal(1.25f, score.HeadSpeed);
        Assert.Equal(60, timer.Remaining, 3);
        for (var i = 0; i < 30; i++) score.AddScore();
        Assert.Equal(1.5f, score.HeadSpeed);
    }

    [Fact]
    public void PointsAfterTheGameEndedChangeNothingAndTheFinalLineHasNoSpace()
    {
        score.ScoreToStart();
        score.AddScore();
        score.AddScore();
        score.AddScore();
        score.FinalScore();
        score.AreInGame = false;
        score.AddScore();
        Assert.Equal(150, score.bonus);
        Assert.Equal("Final Score150", score.FinalBonusScore!.Value);
        Assert.True(score.FinalBonusScore.GameObject.ActiveSelf);
        Assert.True(score.RestartButton!.ActiveSelf);
        score.ScoreToStart();
        Assert.False(score.FinalBonusScore.GameObject.ActiveSelf);
        Assert.False(score.RestartButton.ActiveSelf);
    }

    /// <summary>
    /// Exact halves go to the even neighbour: 2.5 gives 2 but 3.5 gives 4. The label has two spaces
    /// before the unit.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2  sec")]
    [InlineData(3.5f, "4  sec")]
    [InlineData(2.4f, "2  sec")]
    [InlineData(59.6f, "60  sec")]
    [InlineData(0f, "0  sec")]
    public void RemainingSecondsRoundHalvesToEven(float remaining, string text) => Assert.Equal(text, TimingManager.Format(remaining));

    [Fact]
    public void TheTimerFinishesOnceOnRealTimeEvenWhenTheGameClockIsStopped()
    {
        var finished = 0;
        timer.onTimerFinished += () => finished++;
        timer.StartTimer(3);
        host.Engine.TimeScale = 0;
        // 0.5 s is left, which rounds to "0  sec" although the timer has not finished; the label
        // reaches zero before the event fires.
        host.StepSeconds(2.5f);
        Assert.Equal("0  sec", timer.tempo!.Value);
        Assert.Equal(0, finished);
        host.StepSeconds(1f);
        Assert.Equal(1, finished);
        host.StepSeconds(2f);
        Assert.Equal(1, finished);
        Assert.False(timer.timerStarted);
        timer.RestartTimer();
        // The restart gives 3 s again and AddTime makes it 5, so nothing fires at 4.5 s and the
        // second finish comes by 5.1 s.
        timer.AddTime(2);
        host.StepSeconds(4.5f);
        Assert.Equal(1, finished);
        host.StepSeconds(0.6f);
        Assert.Equal(2, finished);
    }
}
