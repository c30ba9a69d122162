namespace ArTolvik.Games.Tris;

/// <summary>The sounds of a game of Tris.</summary>
public enum TrisClip
{
    PlayerA,
    PlayerB,
    Victory,
    Lost,
    Tie,
}
