/*
 * Chooses how a label treats text wider than its box; InputField scrolls sideways just for
 * Overflow.
 */
namespace ArTolvik.Platform.UI;

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
