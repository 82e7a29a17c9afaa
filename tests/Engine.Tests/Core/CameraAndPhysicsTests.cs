/*
 * Checks the camera's projection, ray casts and body motion against figures worked out by hand.
 * Each test opens a TestWorld before it builds anything, because GameObject, Physics and
 * Camera.Main take no world argument and work on the current one. The helpers build a tagged
 * camera or a sized box on a given layer, and the tests query the result directly; just the body
 * test steps frames.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Core;

public class CameraAndPhysicsTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.LookAt(lookAt);
        cam.FieldOfView = 50f;
        return cam;
    }

    private static BoxCollider Box(Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject("box") { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void A_screen_point_of_a_world_point_casts_a_ray_back_through_it()
    {
        using var world = new TestWorld();
        var cam = MakeCamera(new(0, 8, -10), new(0, 0, 0));
        Assert.Same(cam, Camera.Main);
        var target = new Vector3(1.5f, 0, -2f);

        var screen = cam.WorldToScreenPoint(target);
        Assert.InRange(screen.X, 0, 540);
        Assert.InRange(screen.Y, 0, 960);
        Assert.True(screen.Z > 0);
        Assert.True(screen.X > 270); // right of centre in x-right screens

        var ray = cam.ScreenPointToRay(screen);
        // With a unit direction the dot product is the distance along the ray to the point nearest
        // the target, so the ray passes through the target if the point at t matches it.
        float t = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True((ray.GetPoint(t) - target).Length() < 1e-3f);
        Assert.True((cam.ScreenToWorldPoint(screen) - target).Length() < 1e-3f);
    }

    [Fact]
    public void Ray_casts_respect_layer_mask_distance_and_buffer_size_nearest_first()
    {
        using var world = new TestWorld();
        Box(new(0, 0, 5), new(2, 2, 0.1f), layer: 10);
        Box(new(0, 0, 3), new(2, 2, 0.1f), layer: 10);
        Box(new(0, 0, 4), new(2, 2, 0.1f), layer: 0);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var hits = new RaycastHit[2];

        // The boxes are 0.1 thick, so a near face lies 0.05 before its centre: 3 gives 2.95 and 5
        // gives 4.95. The box at 4 is on layer 0, which the mask leaves out. The box at 3 was made
        // second but must come first.
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, hits, 50f, 1 << 10));
        Assert.Equal(2.95f, hits[0].Distance, 3);
        Assert.Equal(4.95f, hits[1].Distance, 3);
        Assert.Equal(new Vector3(0, 0, 2.95f), hits[0].Point);

        // A limit of 4 reaches the face at 2.95 but not the one at 4.95.
        Assert.Equal(1, Physics.RaycastNonAlloc(ray, hits, 4f, 1 << 10));
        Assert.Equal(2, Physics.RaycastNonAlloc(ray, hits, 50f, ~0)); // three hits, a two-entry buffer
        Assert.Equal(0, Physics.RaycastNonAlloc(new Ray(new(5, 0, 0), Vector3.UnitZ), hits, 50f, ~0));
    }

    [Fact]
    public void A_rotated_scaled_box_is_hit_where_it_really_is_and_disabled_colliders_are_not()
    {
        using var world = new TestWorld();
        var box = Box(new(0, 0, 10), new(1, 1, 1), layer: 0);
        box.Transform.LocalScale = new(4, 1, 1);
        box.Transform.Rotation = Rotation.Euler(0, 90, 0); // the long side now runs along z
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // The scaled length of 4 reaches 2 either side of the centre, so the near face is at 10 -
        // 2 = 8. Without the turn it would be at 9.5.
        Assert.Equal(8f, hit.Distance, 3);
        box.Enabled = false;
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void A_box_scaled_flat_to_nothing_is_not_hit_from_anywhere(float sx, float sy, float sz)
    {
        using var world = new TestWorld();
        var flat = Box(new(0, 0, 10), new(1, 1, 1), layer: 0);
        flat.Transform.LocalScale = new(sx, sy, sz);
        Box(new(0, 0, 20), new(1, 1, 1), layer: 0);

        // This ray runs along x at height 30, far from both boxes, so a hit could come only from
        // bad arithmetic on the zero scale. The next ray crosses the flat box and must go on to
        // the second one, at 20 - 0.5 = 19.5.
        Assert.False(Physics.Raycast(new Ray(new(30, 30, 0), Vector3.UnitX), out _));
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_falls_under_gravity_unless_frozen_and_takes_a_velocity_change()
    {
        using var world = new TestWorld();
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeAll;
        world.Step(30);
        Assert.Equal(Vector3.Zero, body.Transform.Position);

        body.Constraints = RigidbodyConstraints.None;
        body.AddForce(new(5, 20, -2), ForceMode.VelocityChange);
        world.Step(60); // one second
        var p = body.Transform.Position;
        Assert.Equal(5f, p.X, 2);
        Assert.Equal(-2f, p.Z, 2);
        // Rise less fall is 20 - 4.905 = 15.095 after one second; the 0.2 margin leaves room for
        // the error of moving in steps of a sixtieth.
        Assert.InRange(p.Y, 20 - 9.81f / 2 - 0.2f, 20 - 9.81f / 2 + 0.2f);
    }
}
