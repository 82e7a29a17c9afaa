/*
 * Checks how InstanceBatches groups the draws of a DrawList so that equal mesh and texture can be
 * drawn together. Each test places cubes in a headless scene, builds the draw list for the camera
 * and then the batches from one of its passes, in that order, because the batches are made from
 * the finished list. With keepOrder false draws are gathered from anywhere in the pass, and with
 * it true only from neighbours. The last test checks the mapping from a draw's index to its
 * instance slot.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Window.Tests.Rendering;

public sealed class InstanceBatchesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly DrawList _list = new();
    private readonly InstanceBatches _batches = new();

    public InstanceBatchesTests()
    {
        var cam = new GameObject("Camera");
        _camera = cam.AddComponent<Camera>();
        // Ten units before the origin, so an object's z decides its place in the list: a smaller z
        // is nearer.
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    private static readonly Texture2D Stripes = new("Stripes", 2, 2);
    /// <summary>
    /// A texture without pixels, used to show that it is grouped with the draws that have none.
    /// </summary>
    private static readonly Texture2D Empty = new("Empty", 0, 0);

    private MeshRenderer Draw(Mesh mesh, float z, Material material, float scale = 1f)
    {
        var obj = new GameObject(mesh.Name + "@" + z);
        obj.Transform.Position = new Vector3(0, 0, z);
        obj.Transform.LocalScale = new Vector3(scale);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = new[] { material };
        return r;
    }

    /// <summary>
    /// The boxes share the cube's geometry but are separate meshes, so tests can tell apart batches
    /// that would look alike.
    /// </summary>
    private static Mesh Box(string name) => new(name) { Vertices = Primitives.Cube.Vertices, Indices = Primitives.Cube.Indices };

    /// <summary>
    /// Sums up each batch as mesh, texture and count, and writes a missing texture as white.
    /// </summary>
    private (string Mesh, string Texture, int Count)[] Batches() =>
        Enumerable.Range(0, _batches.Count).Select(b => (_batches[b].Mesh.Name, _batches[b].Texture?.Name ?? "white", _batches[b].Count)).ToArray();

    [Fact]
    public void Opaque_draws_batch_by_mesh_and_texture_with_large_surfaces_last_smallest_first()
    {
        Mesh box = Box("box"), ball = Box("ball"), ground = Box("ground"), road = Box("road");
        var plain = new Material("plain");
        var red = new Material("red") { Color = new Color(1, 0, 0) };
        var striped = new Material("striped") { MainTexture = Stripes };
        var blank = new Material("blank") { MainTexture = Empty };
        // The scales of 40 and 10 make ground and road the large surfaces. The other cubes keep a
        // scale of 1.
        Draw(ground, 30, plain, scale: 40f);
        Draw(box, 1, plain);
        Draw(road, 25, plain, scale: 10f);
        Draw(ball, 2, plain);
        Draw(box, 3, red);
        Draw(box, 4, striped);
        Draw(box, 5, blank);

        _list.Build(_host.Runtime.Rendering, _camera);
        _batches.Build(_list.Opaque, keepOrder: false, _list.Room);

        // Materials travel per instance; an empty texture draws white like none.
        Assert.Equal(new[] { ("box", "white", 3), ("ball", "white", 1), ("box", "Stripes", 1), ("road", "white", 1), ("ground", "white", 1) }, Batches());
        // The sum of the batch sizes, 3 + 1 + 1 + 1 + 1: grouping neither loses a draw nor counts
        // one twice.
        Assert.Equal(7, _batches.InstanceCount);
    }

    [Fact]
    public void Kept_order_batches_only_neighbours()
    {
        Mesh box = Box("box"), ball = Box("ball");
        var glass = new Material("glass") { Transparent = true, Color = new Color(1, 1, 1, 0.5f) };
        Draw(box, 20, glass);
        Draw(box, 19, glass);
        Draw(ball, 18, glass);
        Draw(box, 17, glass);

        _list.Build(_host.Runtime.Rendering, _camera);
        // From far to near the pass is box, box, ball, box. Joining the last box to the first two
        // would draw it before the ball that lies behind it, and the blending would come out
        // wrong.
        _batches.Build(_list.Transparent, keepOrder: true, _list.Room);

        Assert.Equal(new[] { ("box", "white", 2), ("ball", "white", 1), ("box", "white", 1) }, Batches());
    }

    [Fact]
    public void Every_draw_gets_its_place_in_its_batch_batch_after_batch()
    {
        Mesh box = Box("box"), ball = Box("ball");
        var green = new Material("green");
        // A hundred meshes, so that their table grows past its first size.
        for (int i = 0; i < 100; i++) Draw(Box("m" + i), 50 + i, green);
        // These three are nearer than the hundred, so they come first in the list as draws 0, 1
        // and 2.
        Draw(box, 1, green);
        Draw(ball, 2, green);
        Draw(box, 3, green);

        _list.Build(_host.Runtime.Rendering, _camera);
        _batches.Build(_list.Opaque, keepOrder: false, _list.Room);

        // There are 103 draws but 102 batches, because the two boxes share one. The box batch
        // starts at 0, ball at 2 and m0 at 3, so m99 starts at 3 + 99 = 102.
        Assert.Equal(102, _batches.Count);
        Assert.Equal(("box", 0, 2), (_batches[0].Mesh.Name, _batches[0].Start, _batches[0].Count));
        Assert.Equal(("ball", 2, 1), (_batches[1].Mesh.Name, _batches[1].Start, _batches[1].Count));
        Assert.Equal(("m99", 102, 1), (_batches[101].Mesh.Name, _batches[101].Start, _batches[101].Count));
        // In drawing order: box, ball, box, m0 … m99.
        Assert.Equal(new[] { 0, 2, 1, 3 }, new[] { _batches.SlotOf(0), _batches.SlotOf(1), _batches.SlotOf(2), _batches.SlotOf(3) });
        Assert.Equal(102, _batches.SlotOf(102));
        // Sorted, the slots must be exactly 0 to 102, so no two draws share one and none is left
        // empty.
        Assert.Equal(Enumerable.Range(0, 103), Enumerable.Range(0, 103).Select(_batches.SlotOf).Order());
    }
}
