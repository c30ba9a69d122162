/*
 * Checks that a placement relay switches its session's plane finder or mid-air positioner together
 * with its own game object, and moves over when it is given another session. Both relay kinds run
 * through the same theories: a string picks the relay in Make and the matching session part in
 * PartOn. Two sessions on fake backends share one headless host, so a handover can be watched from
 * both sides. A separate fact examines the look of the two placement indicators.
 */
using System.Numerics;
using ArTolvik.Ar;
using ArTolvik.Platform;
using ArTolvik.Platform.Ar;
using ArTolvik.Tests.ArView;

namespace ArTolvik.Tests.Ar;

/// <summary>Both placement relays follow their object and their session the same way.</summary>
public sealed class PlacementRelayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ArSession first = new(new FakeArBackend());
    private readonly ArSession second = new(new FakeArBackend());

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
        host.Dispose();
    }

    public static TheoryData<string> Relays => new() { "plane", "mid-air" };

    private static ArCameraPlacementRelay Make(string kind) =>
        kind == "plane" ? new ArCameraPlaneFinder() : new ArCameraMidAirPositioner();

    private static bool PartOn(string kind, ArSession s) => kind == "plane" ? s.PlaneFinder.Enabled : s.MidAirPositioner.Enabled;

    [Theory]
    [MemberData(nameof(Relays))]
    public void TheSessionsPartRunsOnlyWhileTheObjectIsActiveAndMovesWithANewSession(string kind)
    {
        var go = new GameObject(kind);
        var relay = Make(kind);
        go.AddComponent(relay);
        relay.Session = first;
        Assert.True(PartOn(kind, first));

        // Both ends of the handover count: a part left running in the first session would keep
        // working for a relay that no longer listens to it.
        relay.Session = second;
        Assert.False(PartOn(kind, first));
        Assert.True(PartOn(kind, second));

        go.SetActive(false);
        Assert.False(PartOn(kind, second));
        // The session is still set here, so it is the inactive object alone that makes the tap
        // fail.
        Assert.False(relay.Tap(new Vector2(320, 240), new Vector2(640, 480)));

        // Reactivation must pick up the session held now, not the one the relay started with.
        go.SetActive(true);
        Assert.True(PartOn(kind, second));
        Assert.False(PartOn(kind, first));
    }

    [Theory]
    [MemberData(nameof(Relays))]
    public void WithoutASessionATapPlacesNothing(string kind)
    {
        var relay = Make(kind);
        new GameObject(kind).AddComponent(relay);

        Assert.False(relay.Tap(new Vector2(320, 240), new Vector2(640, 480)));
    }

    [Fact]
    public void ThePlaneMarkerWaitsHiddenAndTheMidAirDotIsDrawnFromTheSameColour()
    {
        var marker = ArPlacementIndicator.OnPlane("PlaneIndicator");
        Assert.False(marker.ActiveSelf);
        // The plane marker is a reticle: its colours are in its mesh, the accent dot among them, and it lies
        // flat on the plane within its size (plus the soft rim).
        var mesh = marker.GetComponent<Platform.Rendering.MeshRenderer>()!.Mesh!;
        mesh.Validate();
        Assert.Contains(ArPlacementIndicator.Colour, mesh.Colors);
        Assert.All(mesh.Vertices, v => Assert.InRange(v.Y, 0f, 0.01f));
        // Farthest vertex from the centre, measured flat on the plane. It must reach at least half
        // of PlaneSize and may pass it by a tenth of PlaneSize for the rim.
        var extent = mesh.Vertices.Max(v => MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        Assert.InRange(extent, ArPlacementIndicator.PlaneSize / 2, ArPlacementIndicator.PlaneSize * 0.6f);

        var holder = new GameObject("indicator");
        ArPlacementIndicator.InAir(holder);
        var dot = holder.Transform.GetChild(0).GameObject.GetComponent<Platform.Rendering.MeshRenderer>()!;
        Assert.Equal(ArPlacementIndicator.Colour, dot.Material.Color);
    }
}
