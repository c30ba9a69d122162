/*
 * Checks how objects are placed in a hierarchy: world poses composed from parent and child,
 * reparenting, the Euler conversion, and lookup and activity by path. xUnit builds a new instance
 * of the class for each test case, so every case gets its own headless host, created before any
 * object and disposed afterwards. The objects are never passed to the host; they join its active
 * scene by being constructed.
 */
using System.Numerics;
using ArTolvik.Platform;

namespace ArTolvik.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPositionComposesScaleRotationAndTranslation()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Mathf.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned 90 degrees about Y points along +X; scaled by 2.
        Near(new Vector3(3, 2, 3), child.Position);
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.TransformPoint(new Vector3(0, 0, 1))));
        // The child sits at (0, 0, 1) in the parent's space, so its own point (0, 0, 1) lies at
        // (0, 0, 2) there; the parent's scale must cancel out.
        Near(new Vector3(0, 0, 2), parent.InverseTransformPoint(child.TransformPoint(new Vector3(0, 0, 1))));
    }

    [Fact]
    public void ReparentingKeepsWorldPoseWhenAsked()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = Mathf.FromEuler(0, 45, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 1, 1);
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), b.Position);
        b.SetParent(null);
        Near(new Vector3(1, 1, 1), b.Position);
        Assert.Contains(b.GameObject, host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void CannotParentToOwnDescendant()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 20)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Mathf.FromEuler(x, y, z);
        var back = Mathf.FromEuler(Mathf.ToEuler(q));
        // Angles can come back as a different but equal triple, so rotations are compared. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Mathf.ToEuler(q)}");
    }

    [Fact]
    public void FindByPathAndActiveInHierarchy()
    {
        var root = new GameObject("Canvas");
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new GameObject("Button");
        button.Transform.SetParent(panel.Transform);
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));
        Assert.Same(button, GameObject.Find("Canvas/Panel/Button"));
        panel.SetActive(false);
        Assert.False(button.ActiveInHierarchy);
        // Switching off the panel leaves the button's own flag set; its activity in the hierarchy
        // also depends on its ancestors.
        Assert.True(button.ActiveSelf);
        Assert.Null(GameObject.Find("Button"));
    }
}
