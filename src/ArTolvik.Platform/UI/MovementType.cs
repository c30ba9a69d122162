/*
 * Names three movement modes; Unrestricted is zero, hence the default.
 */
namespace ArTolvik.Platform.UI;

public enum MovementType
{
    Unrestricted,
    Elastic,
    Clamped,
}
