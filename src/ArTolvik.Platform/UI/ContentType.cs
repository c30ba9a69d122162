/*
 * Names the kinds of content, Standard being the default value.
 */
namespace ArTolvik.Platform.UI;

public enum ContentType
{
    Standard,
    Password,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    EmailAddress,
    Pin,
}
