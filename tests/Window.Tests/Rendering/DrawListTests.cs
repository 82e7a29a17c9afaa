using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Window.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly DrawList _list = new();

    public DrawListTests()
    {
        var cam = new GameObject("Camera");
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    private MeshRenderer Mesh(string name, float z, params Material[] materials)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.SharedMaterials = materials;
        return r;
    }

    private SpriteRenderer Sprite(string name, float z, int order = 0)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        var s = obj.AddComponent<SpriteRenderer>();
        s.Sprite = new Sprite(name, new Texture2D(name, 2, 2));
        s.SortingOrder = order;
        return s;
    }

    private static readonly Material Opaque = new("Opaque");
    private static readonly Material Glass = new("Glass") { Transparent = true };

    private static string[] Names(IReadOnlyList<MeshDraw> draws) => draws.Select(d => d.Renderer.GameObject.Name + ":" + d.Material.Name).ToArray();

    [Fact]
    public void Opaque_draws_near_to_far_and_transparent_far_to_near()
    {
        Mesh("far", 20, Opaque);
        Mesh("near", 0, Opaque);
        Mesh("farGlass", 15, Glass);
        Mesh("nearGlass", 5, Glass);
        Mesh("mid", 10, Opaque);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "near:Opaque", "mid:Opaque", "far:Opaque" }, Names(_list.Opaque));
        Assert.Equal(new[] { "farGlass:Glass", "nearGlass:Glass" }, Names(_list.Transparent));
    }

    [Fact]
    public void Every_material_slot_draws_the_mesh_in_the_pass_of_its_material()
    {
        var outlined = Mesh("unit", 0, Opaque, Glass, null!);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "unit:Opaque" }, Names(_list.Opaque));
        Assert.Equal(new[] { "unit:Glass" }, Names(_list.Transparent));
        Assert.Same(outlined, _list.Transparent[0].Renderer);
    }

    [Fact]
    public void Depth_follows_the_view_direction_or_the_custom_sort_axis()
    {
        // Seen from the right, looking left: x decides what is far.
        _camera.Transform.Position = new Vector3(10, 0, 0);
        _camera.Transform.LookAt(Vector3.Zero);
        var a = Mesh("left", 0, Glass);
        a.Transform.Position = new Vector3(-5, 0, 9);
        var b = Mesh("right", 0, Glass);
        b.Transform.Position = new Vector3(5, 0, -9);

        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "left:Glass", "right:Glass" }, Names(_list.Transparent));

        _camera.CustomAxisSort = true;
        _camera.TransparencySortAxis = Vector3.UnitZ;
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "left:Glass", "right:Glass" }, Names(_list.Transparent));

        _camera.TransparencySortAxis = -Vector3.UnitZ;
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "right:Glass", "left:Glass" }, Names(_list.Transparent));
    }

    [Fact]
    public void Equal_depths_keep_the_order_of_the_scene()
    {
        Mesh("first", 5, Glass);
        Mesh("second", 5, Glass);
        Mesh("third", 5, Glass);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "first:Glass", "second:Glass", "third:Glass" }, Names(_list.Transparent));
    }

    [Fact]
    public void The_culling_mask_and_inactive_or_empty_renderers_leave_things_out()
    {
        Mesh("seen", 0, Opaque);
        Mesh("otherLayer", 0, Opaque).GameObject.Layer = 5;
        Mesh("inactive", 0, Opaque).GameObject.SetActive(false);
        Mesh("disabled", 0, Opaque).Enabled = false;
        Mesh("noMesh", 0, Opaque).Mesh = null;
        Sprite("spriteOnLayer5", 0).GameObject.Layer = 5;
        Sprite("noSprite", 0).Sprite = null;
        _camera.CullingMask = ~(1 << 5);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "seen:Opaque" }, Names(_list.Opaque));
        Assert.Empty(_list.Sprites);

        _camera.CullingMask = 1 << 5;
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "otherLayer:Opaque" }, Names(_list.Opaque));
        Assert.Equal("spriteOnLayer5", Assert.Single(_list.Sprites).Renderer.GameObject.Name);
    }

    [Fact]
    public void Sprites_draw_far_to_near_then_by_sorting_order()
    {
        Sprite("near", 1);
        Sprite("farTop", 8, order: 2);
        Sprite("farBottom", 8, order: -1);
        Sprite("far", 8);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "farBottom", "far", "farTop", "near" }, _list.Sprites.Select(s => s.Renderer.GameObject.Name).ToArray());
    }

    [Fact]
    public void Cameras_sort_by_depth_keeping_the_order_of_equal_depths()
    {
        Camera Cam(string name, float depth)
        {
            var c = new GameObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var list = new List<Camera> { Cam("ui", 10), Cam("a", 0), Cam("back", -1), Cam("b", 0) };

        RaylibRenderer.SortByDepth(list);

        Assert.Equal(new[] { "back", "a", "b", "ui" }, list.Select(c => c.GameObject.Name).ToArray());
    }
}
