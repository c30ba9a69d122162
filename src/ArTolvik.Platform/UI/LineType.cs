/*
 * Names three line modes; SingleLine is zero, hence the default.
 */
namespace ArTolvik.Platform.UI;

public enum LineType
{
    SingleLine,
    MultiLineSubmit,
    MultiLineNewline,
}
