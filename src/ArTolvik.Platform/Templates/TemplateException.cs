namespace ArTolvik.Platform.Templates;

/// <summary>A template text that cannot be parsed into an object tree.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string message) : base(message) { }
    public TemplateException(string message, Exception inner) : base(message, inner) { }
}
