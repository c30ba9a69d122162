using System.Collections;
using System.Numerics;
using ArTolvik.Easing;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Games.Fifteen;

/// <summary>The empty cell: it always jumps, whatever easing it is asked for.</summary>
public class PezzoVuotoGiocoDelQuindici : PezzoGiocoDelQuindici
{
    public override IEnumerator MoveToPosition(Vector3 newPosition, EaseType animationEasing, float time) =>
        base.MoveToPosition(newPosition, EaseType.Invalid, 0f);
}
