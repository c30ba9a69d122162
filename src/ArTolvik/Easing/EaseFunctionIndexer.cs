using System.Reflection;
using static ArTolvik.Easing.EasingFunctions;

namespace ArTolvik.Easing;

/// <summary>
/// Maps every <see cref="EaseType"/> to the <see cref="EaseCore"/> function of the same name.
/// Pairing by name means a new curve cannot be added to one side and forgotten on the other:
/// construction fails loudly instead.
/// </summary>
public sealed class EaseFunctionIndexer
{
    private static readonly Dictionary<EaseType, Ease> easeFunctions = Build();

    internal EaseFunctionIndexer()
    {
    }

    /// <summary>The curve for <paramref name="eType"/>; a number outside the enumeration throws <see cref="KeyNotFoundException"/>.</summary>
    public Ease this[EaseType eType] =>
        easeFunctions.TryGetValue(eType, out var ease)
            ? ease
            : throw new KeyNotFoundException($"no easing function for curve {(int)eType}");

    public int Count => easeFunctions.Count;

    public bool Contains(EaseType eType) => easeFunctions.ContainsKey(eType);

    private static Dictionary<EaseType, Ease> Build()
    {
        var map = new Dictionary<EaseType, Ease>();
        foreach (var type in Enum.GetValues<EaseType>())
        {
            var method = typeof(EaseCore).GetMethod(type.ToString(), BindingFlags.Public | BindingFlags.Static,
                                                    new[] { typeof(float), typeof(float), typeof(float), typeof(float) })
                         ?? throw new InvalidOperationException($"EaseCore has no function named {type}");
            map.Add(type, method.CreateDelegate<Ease>());
        }
        return map;
    }
}
