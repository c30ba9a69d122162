/*
 * Chooses how content that is too tall is handled; an unset value means Truncate.
 */
namespace ArTolvik.Platform.UI;

public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
