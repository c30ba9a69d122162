namespace ArTolvik.Games.Alphabet;

/// <summary>A hopping bonus of the word game; tapping it gives its effect.</summary>
public sealed class BonusHandler : MovementHandler
{
    public AlphabetGameBonusType bonusType;
}
