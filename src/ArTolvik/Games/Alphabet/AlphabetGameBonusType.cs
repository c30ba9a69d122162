namespace ArTolvik.Games.Alphabet;

/// <summary>What a bonus does when tapped.</summary>
public enum AlphabetGameBonusType
{
    FreezeTime = 0,
    HalfLetters = 1,
    LetterGlow = 2,
    ResetTime = 3,
    CompleteX1 = 4,
    CompleteX2 = 5,
    CompleteX3 = 6,
}
