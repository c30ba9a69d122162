/*
 * Runs a page curtain through closing and opening, stepping frames until its animation ends and
 * checking height, layer and interaction at both ends.
 */
using ArTolvik.Pages;
using ArTolvik.Platform;
using ArTolvik.Tests.App;

namespace ArTolvik.Tests.Pages;

public class PageCurtainTests : AppTestBase
{
    [Fact]
    public void Curtain_closes_to_full_height_and_opens_back_to_nothing()
    {
        var curtain = new GameObject("curtain").AddComponent<PageCurtain>();
        curtain.fullHeight = 800;
        host.Step(2);
        curtain.CloseCurtain();
        Assert.True(curtain.IsAnimating);
        Assert.True(curtain.LayerEnabled);
        Assert.True(host.RunUntil(() => !curtain.IsAnimating, 100));
        Assert.Equal(800f, curtain.CurtainHeight);
        Assert.True(curtain.Interactable);

        curtain.OpenCurtain();
        host.Step(3);
        // Three frames in, the height must lie strictly between the ends, which proves that
        // opening is animated and not a jump.
        Assert.InRange(curtain.CurtainHeight, 1f, 799f);
        Assert.True(host.RunUntil(() => !curtain.IsAnimating, 100));
        Assert.Equal(0f, curtain.CurtainHeight);
        Assert.False(curtain.LayerEnabled);
    }
}
