/*
 * Checks the shadow that a component lays on the ground under the models of its holder. The
 * constructor hangs a small box under the holder and adds the component. Each test then moves,
 * hides or adds a model, steps a frame so that the shadow is worked out again, and reads its
 * visibility, place, size or alpha.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Rendering;

namespace ArTolvik.Tests.Ar;

public sealed class ContactShadowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject holder = new("Handler");
    private readonly MeshRenderer model;
    private readonly ContactShadow shadow;

    public ContactShadowTests()
    {
        var m = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Model");
        m.Transform.SetParent(holder.Transform, worldPositionStays: false);
        m.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.06f);
        model = m.GetComponent<MeshRenderer>()!;
        shadow = holder.AddComponent<ContactShadow>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Shadow may be null, so this is read only after a frame has been stepped.
    /// </summary>
    private MeshRenderer ShadowRenderer => shadow.Shadow!.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// The box is 0.1 high, so a centre at 0.05 puts its underside on the ground, 0.07 lifts it by
    /// 0.02 and 0.3 by 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]   // standing on the page
    [InlineData(0.07f, true)]   // a little hop
    [InlineData(0.3f, false)]   // high above it
    public void TheShadowLiesUnderTheModelAndFadesAsItRises(float centreHeight, bool shown)
    {
        // Moving the holder off the origin exposes any mix-up of world and local positions.
        holder.Transform.Position = new Vector3(1, 2, 3);
        model.Transform.LocalPosition = new Vector3(0.02f, centreHeight, -0.01f);
        host.Step();
        Assert.Equal(shown, ShadowRenderer.Visible);
        if (!shown) return;
        var p = shadow.Shadow!.Transform.LocalPosition;
        Assert.Equal(0.02f, p.X, 3);
        Assert.Equal(-0.01f, p.Z, 3);
        // The shadow stays at ground level even when the model has risen.
        Assert.InRange(p.Y, 0f, 0.002f);
        // Wider than the footprint by its spread, on both axes.
        Assert.Equal(0.1f * 1.8f, shadow.Shadow.Transform.LocalScale.X, 3);
        Assert.Equal(0.06f * 1.8f, shadow.Shadow.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void TheShadowGathersUnderThePartsThatTouchTheGround()
    {
        // A tree: a thin trunk on the ground and a wide crown above it.
        model.Transform.LocalScale = new Vector3(0.02f, 0.1f, 0.02f);
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var crown = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Crown");
        crown.Transform.SetParent(holder.Transform, worldPositionStays: false);
        crown.Transform.LocalPosition = new Vector3(0.03f, 0.15f, 0);
        crown.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        host.Step();
        Assert.True(ShadowRenderer.Visible);
        // Only the trunk counts: 0.02 × 1.8 = 0.036. Including the crown, 0.12 wide and centred at
        // x = 0.03, would make the shadow several times wider and pull it off the trunk.
        Assert.Equal(0.02f * 1.8f, shadow.Shadow!.Transform.LocalScale.X, 3);
        Assert.Equal(0f, shadow.Shadow.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void AHiddenModelHasNoShadowAndItComesBackWithTheModel()
    {
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        // Only the renderer is switched off while its object stays active, so the shadow has to
        // follow the renderer's state.
        model.Enabled = false;
        host.Step();
        Assert.False(ShadowRenderer.Visible);
        model.Enabled = true;
        host.Step();
        Assert.True(ShadowRenderer.Visible);
        // The alpha is kept as a number before the model moves, because the comparison below reads
        // the material again after the box has risen by 0.03.
        float darkest = ShadowRenderer.SharedMaterial!.Color.a;
        model.Transform.LocalPosition = new Vector3(0, 0.08f, 0);
        host.Step();
        Assert.True(ShadowRenderer.SharedMaterial!.Color.a < darkest, "a model off the ground casts a lighter shadow");
    }
}
