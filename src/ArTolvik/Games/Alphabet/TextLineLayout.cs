namespace ArTolvik.Games.Alphabet;

/// <summary>
/// Where the characters of a 3D text line go: a blank adds the space width, a character without a model is
/// skipped without a gap, every other one adds its width and the spacing; the line is then centred.
/// </summary>
public static class TextLineLayout
{
    /// <returns>The x of each placed character (null for skipped ones and blanks) and the holder's offset (−width / 2).</returns>
    public static (float?[] X, float HolderX) Lay(string text, Func<char, float?> widthOf, float spaceWidth, float charSpacing)
    {
        var xs = new float?[text.Length];
        var x = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == ' ')
            {
                x += spaceWidth;
                continue;
            }
            if (widthOf(c) is not { } w) continue;
            xs[i] = x;
            x += w + charSpacing;
        }
        return (xs, -x / 2);
    }
}
