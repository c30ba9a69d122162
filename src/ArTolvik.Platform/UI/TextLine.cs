namespace ArTolvik.Platform.UI;

/// <summary>One laid-out line: where it starts in the source string, its text and its width.</summary>
public readonly record struct TextLine(int Start, string Text, float Width);
