using System.Globalization;
using ArTolvik.Platform;
using ArTolvik.Platform.UI;

namespace ArTolvik.Games.Frame;

/// <summary>
/// The points counter of a timed tapping game, with the stored high score: 50 points a hit, the high score
/// written to disk on the frame it is beaten, and every 1500 points the countdown starts again at full length
/// while the heads speed up.
/// </summary>
public class ScoreMain : Component
{
    public delegate void GenericCall();

    public const string HighScoreKey = "HighScoreKey";
    public const int PointsPerHit = 50;
    public const int RestartEvery = 1500;
    public const float SpeedStep = 0.25f;

    public int bonus;
    public Text? BonusText;
    public Text? RecordBonus;
    public TimingManager? timerManager;
    public Text? FinalBonusScore;
    public GameObject? RestartButton;

    /// <summary>Points are counted only while a game runs.</summary>
    public bool AreInGame { get; set; }

    /// <summary>The speed of the game's heads; it rises by <see cref="SpeedStep"/> at every restart of the countdown.</summary>
    public float HeadSpeed { get; set; } = 1f;

    /// <summary>Raised when the countdown restarted and the speed rose.</summary>
    public event GenericCall? speedRaised;

    protected override void Awake() => ScoreToStart();

    public void ScoreToStart()
    {
        AreInGame = true;
        bonus = 0;
        if (RecordBonus is not null) RecordBonus.Value = Preferences.GetInt(HighScoreKey, 0).ToString(CultureInfo.InvariantCulture);
        FinalBonusScore?.GameObject.SetActive(false);
        RestartButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (BonusText is not null) BonusText.Value = "Pt " + bonus.ToString(CultureInfo.InvariantCulture);
    }

    public void AddScore()
    {
        if (!AreInGame) return;
        bonus += PointsPerHit;
        if (Preferences.GetInt(HighScoreKey, 0) < bonus)
        {
            Preferences.SetInt(HighScoreKey, bonus);
            Preferences.Save();
        }
        if (bonus % RestartEvery == 0)
        {
            if (timerManager is not null)
            {
                timerManager.gameStartTime = Time.RealtimeSinceStartup;
                timerManager.timerStarted = true;
            }
            HeadSpeed += SpeedStep;
            speedRaised?.Invoke();
        }
    }

    public void FinalScore()
    {
        if (FinalBonusScore is not null)
        {
            FinalBonusScore.Value = "Final Score" + bonus.ToString(CultureInfo.InvariantCulture);
            FinalBonusScore.GameObject.SetActive(true);
        }
        RestartButton?.SetActive(true);
    }
}
