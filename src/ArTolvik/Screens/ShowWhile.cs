using ArTolvik.Platform;

namespace ArTolvik.Screens;

/// <summary>Keeps an object shown exactly while a condition holds (a spinner while its panel is open).</summary>
public class ShowWhile : Component
{
    public GameObject? target;
    public Func<bool>? condition;

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed || condition is null) return;
        var show = condition();
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
