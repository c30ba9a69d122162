/*
 * Exercises the physics layer on a headless host: ray, sphere and overlap queries, rigid body
 * stepping, trigger and collision events, hull colliders and pointer input on colliders. Tests
 * build objects with known sizes, so expected distances, heights and event orders follow from
 * simple geometry. Queries can be asked right after objects are placed, while motion and contact
 * events need the host to be stepped. Every test class owns a host that lives for one test case,
 * and the stack test adds a fresh one per run.
 */
using System.Numerics;
using ArTolvik.Platform.Physics;

namespace ArTolvik.Platform.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds a collider without a Rigidbody, so the result is fixed scenery; Body builds on it for
    /// things that are simulated.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// Kinematic bodies are driven by their transform, the others by gravity, forces and contacts.
    /// </summary>
    private static GameObject Body(string name, Vector3 position, Vector3 size, bool kinematic = false)
    {
        var go = Box(name, position, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return go;
    }

    /// <summary>
    /// Each camera looks at the origin along one axis, so the box off that axis is missing from the
    /// expected list. From +X, for example, the ray meets side and front but passes back, which
    /// lies at Z -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, "front", "front,back")]
    [InlineData(0f, 0f, -10f, "back", "back,front")]
    [InlineData(10f, 0f, 0f, "side", "side,front")]
    public void Ray_through_the_screen_centre_hits_the_nearest_tagged_collider(float x, float y, float z, string expected, string allOrder)
    {
        Box("front", Vector3.Zero, Vector3.One, "front");
        Box("back", new Vector3(0, 0, -3), Vector3.One, "back");
        Box("side", new Vector3(3, 0, 0), Vector3.One, "side");
        var screen = new Vector2(640, 480);
        var view = Matrix4x4.CreateLookAt(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, screen.X / screen.Y, 0.1f, 100f);

        var ray = CameraRays.ScreenPointToRay(screen / 2, screen, view, projection);

        Assert.True(ArTolvik.Platform.Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal(expected, hit.Collider.Tag);
        // The front box's near face is half a unit from the origin, the other two reach out to
        // 3.5. From ten units away that gives 9.5 or 6.5.
        var nearFace = new Vector3(x, y, z).Length() - (expected == "front" ? 0.5f : 3.5f);
        // The ray starts on the near plane, 0.1 in front of the camera, so that length is added
        // back before comparing.
        Assert.Equal(nearFace, hit.Distance + 0.1f, 2);
        // A face hit head-on has a normal opposite to the ray; X is 1 for the camera on +X and 0
        // for the others.
        Assert.Equal(-ray.Direction.X, hit.Normal.X, 3);
        var all = ArTolvik.Platform.Physics.Physics.RaycastAll(ray);
        Assert.Equal(allOrder, string.Join(",", all.Select(h => h.Collider.Tag)));
    }

    [Fact]
    public void Ray_through_an_off_centre_point_hits_the_object_drawn_there()
    {
        Box("front", Vector3.Zero, Vector3.One, "front");
        Box("side", new Vector3(3, 0, 0), Vector3.One, "side");
        var screen = new Vector2(800, 600);
        var view = Matrix4x4.CreateLookAt(new Vector3(1, 2, 8), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, screen.X / screen.Y, 0.1f, 100f);
        // Projects the centre of the side box's front face to a pixel. The ray built back from
        // that pixel must meet the same face, so an error in just one of the two conversions shows
        // up.
        var pixel = CameraRays.WorldToScreenPoint(new Vector3(3, 0, 0.5f), screen, view, projection);

        var ray = CameraRays.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), screen, view, projection);

        Assert.True(ArTolvik.Platform.Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal("side", hit.Collider.Tag);
        Assert.Equal(0.5f, hit.Point.Z, 2);
    }

    [Fact]
    public void Sphere_cast_finds_what_a_thin_ray_passes_by_and_layers_and_distance_filter()
    {
        // The box spans X 0.2 to 0.4. A ray along X 0 misses it, while a sphere of radius 0.25
        // overlaps it by 0.05.
        var target = Box("t", new Vector3(0.3f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var ray = new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ);

        Assert.False(ArTolvik.Platform.Physics.Physics.Raycast(ray, out _));
        Assert.True(ArTolvik.Platform.Physics.Physics.SphereCast(ray, 0.25f, out var hit));
        Assert.Same(target, hit.GameObject);
        Assert.Single(ArTolvik.Platform.Physics.Physics.SphereCastAll(ray, 0.25f));
        // The box's front face is 4.9 units from the ray's origin, far beyond a reach of 2.
        Assert.False(ArTolvik.Platform.Physics.Physics.SphereCast(ray, 0.25f, out _, maxDistance: 2f));
        target.Layer = ArTolvik.Platform.Physics.Physics.IgnoreRaycastLayer;
        Assert.False(ArTolvik.Platform.Physics.Physics.SphereCast(ray, 0.25f, out _));
    }

    [Fact]
    public void Queries_follow_objects_moved_this_frame_and_ignore_inactive_ones()
    {
        var box = Box("b", Vector3.Zero, Vector3.One);
        var ray = new Ray(new Vector3(5, 0, 5), -Vector3.UnitZ);
        Assert.False(ArTolvik.Platform.Physics.Physics.Raycast(ray, out _));

        // No step runs between the move and the query, so the query itself has to pick up the new
        // transform.
        box.Transform.Position = new Vector3(5, 0, 0);
        Assert.True(ArTolvik.Platform.Physics.Physics.Raycast(ray, out var hit));
        Assert.Equal(0.5f, hit.Point.Z, 3);

        box.SetActive(false);
        Assert.False(ArTolvik.Platform.Physics.Physics.Raycast(ray, out _));
    }

    /// <summary>
    /// Builds and steps the whole scene in a host of its own, so that two calls start from equal
    /// worlds and their poses can be compared.
    /// </summary>
    private static (Vector3, Quaternion)[] SettleStack(int frames, float dt, out bool asleep)
    {
        using var h = new HeadlessHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var boxes = new List<GameObject>();
        for (var i = 0; i < 5; i++)
            boxes.Add(Body("box" + i, new Vector3(0.02f * i, 0.5f + i * 1.02f, -0.01f * i), Vector3.One));
        h.Step(frames, dt);
        // A body counts as resting if it sleeps or is slower than 0.05, since a settled stack need
        // not have been put to sleep yet.
        asleep = boxes.All(b => b.GetComponent<Rigidbody>()!.IsSleeping || b.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        // ToArray reads the poses before the host is disposed on return; a lazy sequence would
        // read them afterwards.
        return boxes.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
    }

    [Fact]
    public void A_stack_of_boxes_settles_to_rest_and_the_same_steps_give_the_same_poses()
    {
        var first = SettleStack(300, 1f / 60f, out var asleep);
        var second = SettleStack(300, 1f / 60f, out _);

        Assert.True(asleep);
        for (var i = 0; i < first.Length; i++)
        {
            // The ground's top is at Y 0, so box i rests with its centre at 0.5 + i: 0.5, 1.5 and
            // so on up to 4.5.
            Assert.Equal(0.5f + i, first[i].Item1.Y, 1);
            // Compared without tolerance, because equal steps must give identical results, not
            // merely close ones.
            Assert.Equal(first[i].Item1, second[i].Item1);
            Assert.Equal(first[i].Item2, second[i].Item2);
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_fixed_step_does_not_depend_on_the_frame_rate(float frameDt)
    {
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 100, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var world = PhysicsWorld.For(host.Engine);

        host.StepSeconds(1f, frameDt);

        // One second holds 50 fixed steps of 0.02 whether frames are longer or shorter than a
        // step. One step either way allows for rounding in the accumulated time.
        Assert.InRange(world.StepCount, 49, 51);
        // Free fall: about half g t^2 after one second.
        Assert.InRange(ball.Transform.Position.Y, 100 - 5.2f, 100 - 4.6f);
    }

    /// <summary>
    /// Writes trigger and collision callbacks into one list, so tests can check their order across
    /// both kinds as well as their number.
    /// </summary>
    private sealed class Recorder : Component, ITriggerListener, ICollisionListener
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Name}");
        public void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name}");
        public void OnCollisionEnter(Collision collision) => Events.Add($"hit {collision.GameObject.Name}");
    }

    [Fact]
    public void A_body_passing_two_triggers_enters_and_leaves_each_in_order()
    {
        Box("A", new Vector3(2, 0, 0), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("B", new Vector3(5, 0, 0), Vector3.One).GetComponent<BoxCollider>()!.IsTrigger = true;
        var mover = Body("mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        var rec = mover.AddComponent<Recorder>();

        // The mover's half width of 0.25 makes it overlap A from X 1.25 to 2.75 and B from 4.25 to
        // 5.75. It ends at 7.95, clear of both, and small moves of 0.05 give the simulation many
        // steps inside each trigger.
        for (var i = 0; i < 160; i++)
        {
            mover.Transform.Position = new Vector3(i * 0.05f, 0, 0);
            host.Step(1, 1f / 50f);
        }

        Assert.Equal(new[] { "enter A", "exit A", "enter B", "exit B" }, rec.Events);
    }

    [Fact]
    public void A_falling_body_reports_its_collision_and_does_not_stop_in_a_trigger()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Box("zone", new Vector3(0, 2, 0), new Vector3(3, 1, 3));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 4, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        var rec = ball.AddComponent<Recorder>();

        host.StepSeconds(3f);

        // The zone spans Y 1.5 to 2.5, between the start at 4 and the floor at 0, so both trigger
        // events must come before the hit. A single hit entry also means that resting on the floor
        // does not report further enters.
        Assert.Equal(new[] { "enter zone", "exit zone", "hit floor" }, rec.Events);
        // The trigger's side hears of the same overlap, though it has no Rigidbody.
        Assert.Equal(new[] { "enter ball", "exit ball" }, zoneRec.Events);
        // Resting height equals the radius, as the floor's top is at Y 0.
        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void Kinematic_bodies_follow_their_transform_and_frozen_axes_hold()
    {
        var piece = Body("piece", new Vector3(0, 5, 0), Vector3.One);
        var rb = piece.GetComponent<Rigidbody>()!;
        // With Y frozen, gravity cannot pull the box down, while X stays free. A velocity change
        // of 1 over one second moves it about one unit.
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        host.StepSeconds(1f);
        Assert.Equal(5f, piece.Transform.Position.Y, 3);
        Assert.InRange(piece.Transform.Position.X, 0.9f, 1.1f);

        // From here the transform is the source of the pose: the new position must survive ten
        // steps exactly, and the collider must be found there.
        rb.IsKinematic = true;
        piece.Transform.Position = new Vector3(-3, 1, 0);
        host.Step(10);
        Assert.Equal(new Vector3(-3, 1, 0), piece.Transform.Position);
        Assert.True(ArTolvik.Platform.Physics.Physics.Raycast(new Ray(new Vector3(-3, 1, 5), -Vector3.UnitZ), out var hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void Child_colliders_move_with_the_parent_body()
    {
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(0, 10, 0);
        // Without gravity the body stays at Y 10, which keeps the expected hit height exact.
        root.AddComponent<Rigidbody>().UseGravity = false;
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.AddComponent<SphereCollider>();

        host.Step(2);
        Assert.True(ArTolvik.Platform.Physics.Physics.Raycast(new Ray(new Vector3(2, 20, 0), -Vector3.UnitY), out var hit));
        Assert.Same(child, hit.GameObject);
        // The hit names the child that holds the collider, but the body is the one found on its
        // parent.
        Assert.Same(root.GetComponent<Rigidbody>(), hit.Rigidbody);
        // The sphere's centre is at Y 10 and its default radius is 0.5, so a ray from above meets
        // it at 10.5.
        Assert.Equal(10.5f, hit.Point.Y, 2);
    }
}

/// <summary>
/// Feeds a small glTF document, built in memory, to a mesh collider and probes the resulting hull
/// with vertical rays.
/// </summary>
public sealed class MeshColliderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_glTF_model_collides_as_the_hull_of_its_placed_vertices()
    {
        // Four corners of a tetrahedron: the origin and one unit along each axis.
        var corners = new[] { 0f, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        var bytes = new byte[corners.Length * 4];
        Buffer.BlockCopy(corners, 0, bytes, 0, bytes.Length);
        // The doubled dollar sign lets single braces stand as JSON, while double braces insert
        // values. Mode 0 means points, so the model has no triangles and the hull must come from
        // the vertices alone. The node's translation raises them by 2.
        var json = $$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"piece","mesh":0,"translation":[0,2,0]}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"mode":0}]}],
             "buffers":[{"byteLength":{{bytes.Length}},"uri":"data:application/octet-stream;base64,{{Convert.ToBase64String(bytes)}}"}],
             "bufferViews":[{"buffer":0,"byteLength":{{bytes.Length}}}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":4,"type":"VEC3","min":[0,0,0],"max":[1,1,1]}]}
            """;
        var glb = System.Text.Encoding.UTF8.GetBytes(json);

        var go = new GameObject("piece");
        var collider = go.AddComponent<MeshCollider>();
        collider.SetModel(new ArTolvik.Platform.Assets.ModelAsset(glb));

        Assert.Equal(4, collider.Vertices.Count);
        // The hull is mirrored into the engine's left-handed space with the model: glTF's +X is the engine's -X.
        Assert.True(ArTolvik.Platform.Physics.Physics.Raycast(new Ray(new Vector3(-0.2f, 10, 0.2f), -Vector3.UnitY), out var hit));
        // The slanted face satisfies |x| + y + z = 1, so at 0.2 and 0.2 it is 0.6 high, plus the
        // node's 2.
        Assert.Equal(2.6f, hit.Point.Y, 2);
        // The unmirrored side must be empty.
        Assert.False(ArTolvik.Platform.Physics.Physics.Raycast(new Ray(new Vector3(0.2f, 10, 0.2f), -Vector3.UnitY), out _));
        // This point is inside the bounding box but outside the hull, as 0.9 + 0.9 exceeds 1; a
        // box standing in for the hull would be hit.
        Assert.False(ArTolvik.Platform.Physics.Physics.Raycast(new Ray(new Vector3(-0.9f, 10, 0.9f), -Vector3.UnitY), out _));
    }
}

public sealed class ColliderPointerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keeps the pointer callbacks in the order they arrive.
    /// </summary>
    private sealed class Button : Component, IColliderPointerHandler
    {
        public readonly List<string> Seen = new();
        public void OnColliderDown() => Seen.Add("down");
        public void OnColliderUp() => Seen.Add("up");
        public void OnColliderClick() => Seen.Add("click");
        public void OnColliderEnter() => Seen.Add("enter");
        public void OnColliderExit() => Seen.Add("exit");
    }

    [Fact]
    public void Press_and_release_on_a_collider_click_it_and_a_release_elsewhere_only_ends_the_press()
    {
        var go = new GameObject("earth");
        go.AddComponent<SphereCollider>();
        var button = go.AddComponent<Button>();
        var pointer = ColliderPointer.For(host.Engine);
        var on = new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ);
        var off = new Ray(new Vector3(3, 0, 5), -Vector3.UnitZ);

        // Each call passes the pointer's ray and whether it is held down; events come from the
        // change since the previous call, so the order of calls matters.
        pointer.Process(on, true);
        pointer.Process(on, false);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, button.Seen);

        button.Seen.Clear();
        // The pointer still hovers from the previous call, so no second enter is expected.
        pointer.Process(on, true);
        pointer.Process(off, true);
        // A null ray stands for a pointer that is nowhere. The press must still end with an up,
        // but without a click because the release was not on the collider.
        pointer.Process(null, false);
        Assert.Equal(new[] { "down", "exit", "up" }, button.Seen);
        Assert.Null(pointer.Pressed);
    }
}

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Overlaps_bounds_and_single_collider_casts()
    {
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(1, 0, 0);
        near.AddComponent<SphereCollider>().Radius = 0.5f;
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(5, 0, 0);
        far.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = far.AddComponent<BoxCollider>();

        // The near sphere's surface starts at X 0.5, just within 0.6 of the origin.
        Assert.Equal(new[] { near.GetComponent<SphereCollider>() }, ArTolvik.Platform.Physics.Physics.OverlapSphere(Vector3.Zero, 0.6f).Cast<SphereCollider>());
        // Seen from X 3, the sphere begins 1.5 away and the box 1 away, so a radius of 2.2 reaches
        // both.
        Assert.Equal(2, ArTolvik.Platform.Physics.Physics.OverlapSphere(new Vector3(3, 0, 0), 2.2f).Length);
        // A default box is one unit wide; scaled by 2 it extends one unit each way from X 5.
        Assert.Equal(new Vector3(4, -1, -1), box.Bounds.Min);
        Assert.Equal(new Vector3(6, 1, 1), box.Bounds.Max);
        var ray = new Ray(new Vector3(0, 0, 0), Vector3.UnitX);
        // The near sphere lies on this ray at X 0.5, yet the distance is 4, because a cast on one
        // collider disregards the others.
        Assert.True(box.Raycast(ray, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
        Assert.False(box.Raycast(ray, out _, maxDistance: 3f));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        var floor = new GameObject("floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var ball = new GameObject("ball") { Layer = 9 };
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        PhysicsWorld.For(host.Engine).IgnoreLayerCollision(8, 9);

        host.StepSeconds(1.5f);

        // A ball that collided would rest at 0.25, on the floor's top at Y 0; falling below -2
        // shows it went through.
        Assert.True(ball.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_non_finite_pose_is_ignored_and_the_world_keeps_running()
    {
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>();
        // Kinematic, so that its body takes its pose from the transform and the NaN below is
        // actually offered to the simulation.
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(0, 10, 0);
        other.AddComponent<SphereCollider>();
        other.AddComponent<Rigidbody>();

        ball.Transform.Position = new Vector3(float.NaN, 0, 0);
        host.StepSeconds(0.5f);

        Assert.True(float.IsFinite(other.Transform.Position.Y));
        // The second body must have fallen, which shows that stepping went on and did not just
        // leave finite values behind.
        Assert.True(other.Transform.Position.Y < 10f);
    }
}
