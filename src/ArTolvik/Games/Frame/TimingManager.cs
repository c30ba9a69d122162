using System.Globalization;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The countdown of a timed game, on real time: it keeps running while the app is paused. Shows the remaining
/// whole seconds (halves to the even neighbour) followed by "  sec", and says once when the time is up.
/// </summary>
public class TimingManager : Component
{
    public delegate void GenericCall();

    public const string SecondsSuffix = "  sec";

    public event GenericCall? onTimerFinished;

    public float gameStartTime;
    public Text? tempo;
    public float timeToGameOver;
    public bool timerStarted;

    public float Remaining => timeToGameOver - (Time.RealtimeSinceStartup - gameStartTime);

    public void StartTimer(float seconds)
    {
        gameStartTime = Time.RealtimeSinceStartup;
        timeToGameOver = seconds;
        timerStarted = true;
    }

    public void RestartTimer()
    {
        gameStartTime = Time.RealtimeSinceStartup;
        timerStarted = true;
    }

    public void AddTime(float seconds) => gameStartTime += seconds;

    /// <summary>The label text for a remaining time.</summary>
    public static string Format(float remaining) =>
        Math.Round(remaining, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + SecondsSuffix;

    protected override void Update() => Tick();

    /// <summary>One frame of the countdown.</summary>
    public void Tick()
    {
        if (!timerStarted) return;
        var now = Time.RealtimeSinceStartup;
        if (tempo is not null) tempo.Value = Format(timeToGameOver - (now - gameStartTime));
        if (now - gameStartTime >= timeToGameOver)
        {
            timerStarted = false;
            onTimerFinished?.Invoke();
        }
    }
}
