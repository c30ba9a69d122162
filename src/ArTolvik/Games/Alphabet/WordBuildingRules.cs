using System.Globalization;
using System.Numerics;

namespace ArTolvik.Games.Alphabet;

/// <summary>
/// The word-building game on plain values: the word and its slots, the letters to spawn (the word's, then L/2
/// wrong ones), the spawning grid, the drop and placement rules, the bonuses, the clock with its freeze, and the
/// per-frame bonus chance. A character that has no letter model (an apostrophe, a hyphen, a letter the set lacks)
/// needs no placing, so every word can be finished.
/// </summary>
public sealed class WordBuildingRules
{
    public float jumpingGameTimePerLetter = 10f;
    public float pauseTime = 20f;
    public float bonusSpawnsPerSecond = 2f;
    public float spawnCellDistance = 0.5f;

    private readonly Func<int, int, int> range;
    private readonly Func<float, float, float> rangeFloat;
    private readonly Func<char, bool> hasModel;

    /// <param name="range">An integer draw in [min, max).</param>
    /// <param name="rangeFloat">A float draw in [min, max], both ends included.</param>
    /// <param name="hasModel">Whether a letter model exists for a character.</param>
    public WordBuildingRules(Func<int, int, int> range, Func<float, float, float> rangeFloat, Func<char, bool> hasModel)
    {
        this.range = range;
        this.rangeFloat = rangeFloat;
        this.hasModel = hasModel;
    }

    public string completedWord { get; private set; } = "";
    public char[] wordToComplete { get; private set; } = Array.Empty<char>();
    public char[] lettersToSpawn { get; private set; } = Array.Empty<char>();
    public bool jumpingPlaying { get; private set; }
    public float timePassed { get; private set; }
    public float jummpingGameTotalTime { get; private set; }
    public bool pauseTimer { get; private set; }
    public float pauseTimePassed { get; private set; }
    public float spawnRateModifier { get; private set; }

    /// <summary>The game ended in this state: true won, false lost, null still running or never started.</summary>
    public bool? Result { get; private set; }

    public float Remaining => jummpingGameTotalTime - timePassed;

    public float Progress
    {
        get
        {
            var needed = wordToComplete.Count(c => c != ' ');
            return needed == 0 ? 1f : Placed / (float)needed;
        }
    }

    public int Placed => wordToComplete.Count(c => c != ' ' && c != '\0');

    /// <summary>Sets up a word: its slots, its letters and L/2 wrong ones drawn from <paramref name="languageLetters"/>.</summary>
    public void Prepare(string word, IReadOnlyList<char> languageLetters)
    {
        completedWord = word;
        var l = word.Length;
        jummpingGameTotalTime = jumpingGameTimePerLetter * l;
        timePassed = 0;
        pauseTimer = false;
        pauseTimePassed = 0;
        Result = null;
        // Whitespace and characters without a model are there already; only real letters wait for a drop.
        wordToComplete = word.Select(c => char.IsWhiteSpace(c) ? ' ' : hasModel(c) ? '\0' : c).ToArray();
        var spawn = new List<char>(l + l / 2);
        spawn.AddRange(word);
        var pool = languageLetters.ToList();
        foreach (var c in word) pool.Remove(c);
        for (var i = 0; i < l / 2; i++)
        {
            if (pool.Count == 0) pool = languageLetters.ToList();
            if (pool.Count == 0) break;
            var k = range(0, pool.Count);
            spawn.Add(pool[k]);
            pool.RemoveAt(k);
        }
        lettersToSpawn = spawn.ToArray();
    }

    /// <summary>The spawning grid: n = ceil(sqrt(count)) positions a side, step g = spacing × n.</summary>
    public List<Vector3> SpawnGrid()
    {
        var n = (int)Math.Ceiling(Math.Sqrt(lettersToSpawn.Length));
        var g = spawnCellDistance * n;
        var cells = new List<Vector3>();
        for (var j = 0; j < n; j++)
            for (var k = 0; k < n; k++)
                cells.Add(new Vector3(-g / 2 + g * j, 0, -g / 2 + g * k));
        return cells;
    }

    public void BeginPlaying()
    {
        pauseTimer = false;
        jumpingPlaying = true;
    }

    /// <summary>Every way out of the game (home, back, the end) stops the clock, the bonuses and the drags.</summary>
    public void Stop() => jumpingPlaying = false;

    /// <summary>One frame of the clock; true when the time ran out in it (the game is then lost).</summary>
    public bool Tick(float dt)
    {
        if (!jumpingPlaying) return false;
        if (pauseTimer)
        {
            pauseTimePassed += dt;
            if (pauseTimePassed >= pauseTime) pauseTimer = false;
        }
        else
        {
            timePassed += dt;
        }
        if (Remaining > 0) return false;
        jumpingPlaying = false;
        Result = false;
        return true;
    }

    /// <summary>The timer text, "00.0".</summary>
    public string TimerText => Math.Max(0, Remaining).ToString("00.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// This frame's bonus draw: a float in [0, 1000 / (rate + modifier)] at most 1 spawns a bonus, so the chance
    /// per frame is (rate + modifier) / 1000 and grows by rate / 1000 a second while none comes.
    /// </summary>
    public bool BonusDue(float dt)
    {
        if (!jumpingPlaying) return false;
        var draw = rangeFloat(0f, 1000f / (bonusSpawnsPerSecond + spawnRateModifier));
        if (draw <= 1f)
        {
            spawnRateModifier = 0;
            return true;
        }
        spawnRateModifier += dt * bonusSpawnsPerSecond;
        return false;
    }

    /// <summary>A dragged letter may go into the word: it occurs there and not all its occurrences are filled.</summary>
    public bool MayDrop(char letter)
    {
        var inWord = completedWord.Count(c => c == letter);
        var placed = 0;
        for (var i = 0; i < wordToComplete.Length; i++)
            if (completedWord[i] == letter && wordToComplete[i] == letter && hasModel(letter)) placed++;
        return inWord > 0 && placed < inWord && hasModel(letter);
    }

    /// <summary>
    /// Places a letter at its next free occurrence, left to right; -1 when none is free (a bonus's copy after the
    /// real ones were placed, say) instead of reaching past the word. True in <paramref name="won"/> when that was the last.
    /// </summary>
    public int Place(char letter, out bool won)
    {
        won = false;
        if (!jumpingPlaying) return -1;
        var slot = -1;
        for (var i = 0; i < completedWord.Length; i++)
            if (completedWord[i] == letter && wordToComplete[i] == '\0')
            {
                slot = i;
                break;
            }
        if (slot < 0) return -1;
        wordToComplete[slot] = letter;
        if (wordToComplete.All(c => c != '\0'))
        {
            jumpingPlaying = false;
            Result = true;
            won = true;
        }
        return slot;
    }

    public void Freeze()
    {
        pauseTimePassed = 0;
        pauseTimer = true;
    }

    public void ResetTime() => timePassed = 0;

    /// <summary>How many wrong letters <c>HalfLetters</c> removes: c/2, or the single one when c is 1.</summary>
    public static int HalfLettersCount(int wrongLetters) => wrongLetters == 1 ? 1 : wrongLetters / 2;

    /// <summary>How many missing letters a complete bonus places.</summary>
    public static int CompleteCount(AlphabetGameBonusType type) => type switch
    {
        AlphabetGameBonusType.CompleteX1 => 1,
        AlphabetGameBonusType.CompleteX2 => 2,
        AlphabetGameBonusType.CompleteX3 => 3,
        _ => 0,
    };
}
