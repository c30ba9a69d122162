using ArTolvik.Platform;

namespace ArTolvik.Games.Tabula;

/// <summary>One position of the board: its neighbours, whether it is the centre, and the ball standing on it.</summary>
public class TabulaNode : Component
{
    public bool isCentralNode;
    public List<TabulaNode> connections = new();
    public TabulaBall? ball;

    /// <summary>The node's index on its board; set by the game.</summary>
    public int index = -1;

    protected override bool WantsFrameCallbacks => false;

    public bool IsOccupied => ball is not null;

    public TabulaBall? placedBall => ball;

    protected override void Awake()
    {
        // A ball placed on the node by the content stands on it from the start.
        if (ball is not null) SetBall(ball, false, false);
    }

    /// <summary>Puts a ball here (none clears the node, leaving the ball that stood here as it is).</summary>
    public void SetBall(TabulaBall? ballToAdd, bool animateTranslation, bool useSplineAnimation)
    {
        ball = ballToAdd;
        if (ballToAdd is null) return;
        ballToAdd.container = this;
        ballToAdd.GoToPosition(Transform.Position, animateTranslation, useSplineAnimation);
    }
}
