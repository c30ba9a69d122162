/*
 * Lists focus modes to request through IArBackend.SetFocusMode, which returns false when
 * unsupported.
 */
namespace ArTolvik.Platform.Ar;

public enum FocusMode
{
    Normal = 0,
    TriggerAuto = 1,
    ContinuousAuto = 2,
    Infinity = 3,
    Macro = 4,
}
