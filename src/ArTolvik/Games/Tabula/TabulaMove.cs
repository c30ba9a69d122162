namespace ArTolvik.Games.Tabula;

/// <summary>One ball of a player sliding from its node to a neighbouring free node.</summary>
public readonly record struct TabulaMove(int Player, int Ball, int From, int To);
