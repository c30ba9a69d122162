using ArTolvik.Platform.Rendering;

namespace ArTolvik.Platform.Tests.Rendering;

/// <summary>The pool of temporary render targets keeps a budget of bytes, not a number of targets.</summary>
public sealed class RenderTexturePoolTests
{
    [Fact]
    public void Large_released_targets_stay_within_the_byte_budget_while_small_ones_are_still_reused()
    {
        using var host = new HeadlessHost();
        Graphics.Attach(host.Engine, new NullRenderDevice());
        var large = Enumerable.Range(0, 10).Select(_ => RenderTexture.GetTemporary(1920, 1088)).ToList();
        // Ten of them are well over the budget: a count of 16 would have kept them all.
        Assert.True(large.Sum(r => r.Bytes) > 2 * RenderTexture.PoolBudgetBytes);
        foreach (var rt in large) RenderTexture.ReleaseTemporary(rt);
        Assert.InRange(RenderTexture.PooledBytes, 1, RenderTexture.PoolBudgetBytes);
        Assert.True(large.Count(r => r.IsInPool) < large.Count, "the oldest large targets were let go");

        var small = RenderTexture.GetTemporary(96, 64);
        RenderTexture.ReleaseTemporary(small);
        Assert.Same(small, RenderTexture.GetTemporary(96, 64));
        RenderTexture.ReleaseTemporary(small);
    }
}
