using System.Numerics;

namespace ArTolvik.Platform.UI;

/// <summary>A graphic under the pointer, topmost first in a result list.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Depth);
