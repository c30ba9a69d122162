using ArTolvik.Platform;

namespace ArTolvik.Games.Fifteen;

/// <summary>One eight-tile board with a short fixed shuffle and no clock; the won panel shows when it is solved.</summary>
public class Gioco8Cleopatra : Component
{
    public const int ShuffleMoves = 10;

    public GiocoDelQuindici? giocoDel15;
    public GameObject? wonUi;

    protected override bool WantsFrameCallbacks => false;

    protected override void Awake()
    {
        if (giocoDel15 is not null) giocoDel15.gameCompleted += OnGameCompleted;
        wonUi?.SetActive(false);
    }

    public void StartGame()
    {
        wonUi?.SetActive(false);
        giocoDel15?.StartGame(ShuffleMoves);
    }

    public void OnGameCompleted() => wonUi?.SetActive(true);

    protected override void OnDestroy()
    {
        if (giocoDel15 is { IsDestroyed: false }) giocoDel15.gameCompleted -= OnGameCompleted;
    }
}
