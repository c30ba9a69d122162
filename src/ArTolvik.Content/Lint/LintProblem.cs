namespace ArTolvik.Content.Lint;

/// <summary>One broken promise of a content item: which item, which object of its template, which field.</summary>
public sealed record LintProblem(string Item, string Object, string Field, string Message)
{
    public override string ToString() => $"{Item}: {Object}: {Field}: {Message}";
}
