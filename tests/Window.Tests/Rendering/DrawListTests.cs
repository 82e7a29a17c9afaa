/*
 * Checks which draws DrawList.Build collects from a scene and in what order, without opening a
 * window. Each test fills the headless host's scene through the Mesh and Sprite helpers, builds
 * the list for one camera and compares names, pass by pass. The camera stands at z = -10 and looks
 * along +z, so a larger z means farther away unless a test moves it. Several tests build the same
 * list repeatedly, as successive frames would, to show that nothing stale survives. The last test
 * covers the order of the cameras themselves.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Window.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host is there when the
    /// constructor creates the first game object.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly DrawList _list = new();

    public DrawListTests()
    {
        var cam = new GameObject("Camera");
        _camera = cam.AddComponent<Camera>();
        // With the camera here, an object at depth z is z + 10 units away.
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so no
    /// scene leaks into the next test.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Puts a cube at depth z with one material slot for each argument, in that order. A null
    /// argument makes an empty slot.
    /// </summary>
    private MeshRenderer Mesh(string name, float z, params Material[] materials)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// A sprite needs a texture to count as drawable here, so each gets its own of 2 by 2.
    /// </summary>
    private SpriteRenderer Sprite(string name, float z, int order = 0)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(0, 0, z);
        var s = obj.AddComponent<SpriteRenderer>();
        s.Sprite = new Sprite(name, new Texture2D(name, 2, 2));
        s.SortingOrder = order;
        return s;
    }

    /// <summary>
    /// These materials are shared by the tests, which only read them. A test that has to change a
    /// material should create its own, as the unlit case does.
    /// </summary>
    private static readonly Material Opaque = new("Opaque");
    private static readonly Material Glass = new("Glass") { Transparent = true };
    /// <summary>
    /// Its texture is what keeps this see-through material a draw of its own when it lies over an
    /// opaque slot.
    /// </summary>
    private static readonly Material Decal = new("Decal") { Transparent = true, MainTexture = new Texture2D("Decal", 2, 2) };
    /// <summary>
    /// See-through and without a texture, which is what lets it be folded into an opaque slot below
    /// it.
    /// </summary>
    private static readonly Material Glaze = new("Glaze") { Transparent = true, Color = new Color(1, 1, 1, 0.2f) };

    /// <summary>
    /// Writes each draw as object:material, so that one comparison checks the order, the object and
    /// the slot it came from.
    /// </summary>
    private static string[] Names(IReadOnlyList<MeshDraw> draws) => draws.Select(d => d.Renderer.GameObject.Name + ":" + d.Material.Name).ToArray();

    /// <summary>
    /// The opaque cubes are 10, 20 and 30 units away and the glass ones 15 and 25. Opaque draws go
    /// near first, so that the depth test can reject what they hide. See-through draws go far
    /// first, because blending needs what lies behind to be there already.
    /// </summary>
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
        // Three slots give two draws: the null slot is passed over, and the textured Decal goes to
        // the transparent pass as a draw of its own.
        var outlined = Mesh("unit", 0, Opaque, Decal, null!);
        // Here the see-through slot comes first, so there is no opaque slot beneath it to fold
        // into and both slots are drawn.
        Mesh("glass", 0, Glass, Opaque);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "unit:Opaque", "glass:Opaque" }, Names(_list.Opaque));
        Assert.Equal(new[] { "unit:Decal", "glass:Glass" }, Names(_list.Transparent));
        Assert.Same(outlined, _list.Transparent[0].Renderer);
        Assert.All(_list.Opaque, d => Assert.Null(d.Glaze));
    }

    [Fact]
    public void An_untextured_see_through_slot_over_an_opaque_one_is_folded_into_it_as_a_glaze()
    {
        Mesh("blade", 0, Opaque, Glaze);
        // The same glaze over an unlit material. The two slots now differ in lighting, which is
        // what decides against folding.
        Mesh("unlitUnder", 0, new Material("Unlit") { Lit = false }, Glaze);

        _list.Build(_host.Runtime.Rendering, _camera);

        // The blade's two slots have become one draw with Glaze attached, and so only the unlit
        // cube's glaze is left for the transparent list.
        Assert.Equal(new[] { "blade:Opaque", "unlitUnder:Unlit" }, Names(_list.Opaque));
        Assert.Same(Glaze, _list.Opaque[0].Glaze);
        // Lit differently, blending would light the two apart: it stays a second pass.
        Assert.Null(_list.Opaque[1].Glaze);
        Assert.Equal(new[] { "unlitUnder:Glaze" }, Names(_list.Transparent));
    }

    [Theory]
    [InlineData(0f, 0f, -15f, false)]   // behind the camera
    [InlineData(40f, 0f, 10f, false)]   // far to the right
    [InlineData(0f, 0f, 2000f, false)]  // past the far plane
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(6.5f, 0f, 10f, true)]   // its centre off screen, its edge in view
    public void Meshes_wholly_outside_the_view_are_left_out(float x, float y, float z, bool drawn)
    {
        // The cube is scaled to 4, so it reaches 2 units each way from its centre. At x = 40 and z
        // = 10 it spans 38 to 42, while a 60° square view 20 units away reaches only about 11.5 to
        // the side. At z = -15 its nearest face is still 3 units behind the camera.
        var r = Mesh("box", 0, Opaque);
        r.Transform.Position = new Vector3(x, y, z);
        r.Transform.LocalScale = new Vector3(4f);

        // The aspect is given so that the width of the view, and with it what lies outside at the
        // sides, is fixed by the test.
        _list.Build(_host.Runtime.Rendering, _camera, aspect: 1f, viewportHeight: 960);

        Assert.Equal(drawn, _list.Opaque.Count == 1);
    }

    [Fact]
    public void A_mesh_small_on_screen_is_drawn_as_its_coarser_stand_in()
    {
        // Two points one unit apart are enough, since only the extent of the mesh matters for its
        // size on screen.
        var fine = new Mesh("fine") { Vertices = new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0) } };
        var coarse = new Mesh("coarse") { Vertices = fine.Vertices };
        var coarsest = new Mesh("coarsest") { Vertices = fine.Vertices };
        fine.LowerDetail = coarse;
        fine.LowerDetailBelowPixels = 100f;
        coarse.LowerDetail = coarsest;
        coarse.LowerDetailBelowPixels = 20f;
        // A 60° view 960 pixels tall shows 1 unit at 10 units' distance about 83 pixels across.
        float[] distances = { 3f, 20f, 80f };
        foreach (var z in distances)
        {
            var r = Mesh("at" + z, 0, Opaque);
            r.Mesh = fine;
            // Turns a distance from the camera into a world z. At 3, 20 and 80 units the mesh is
            // about 277, 42 and 10 pixels wide, which falls above both limits, between them and
            // below both.
            r.Transform.Position = new Vector3(0, 0, z - 10f);
        }

        _list.Build(_host.Runtime.Rendering, _camera, aspect: 1f, viewportHeight: 960);
        Assert.Equal(new[] { "fine", "coarse", "coarsest" }, _list.Opaque.Select(d => d.Mesh.Name).ToArray());

        // Without a size on screen nothing is swapped.
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.All(_list.Opaque, d => Assert.Same(fine, d.Mesh));
    }

    [Theory]
    [InlineData(false, "fine")]
    [InlineData(true, "coarse")]
    public void A_long_thin_shaft_is_sized_by_its_width_when_its_roundness_lies_across_it(bool acrossXz, string drawn)
    {
        // A unit-wide mesh drawn 0.05 wide and 3 long, 10 units away: about 250 pixels long, 4 wide.
        var fine = new Mesh("fine") { Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0) } };
        // The coarse mesh has the same vertices, so the choice depends on the size on screen and
        // not on any difference in shape.
        var coarse = new Mesh("coarse") { Vertices = fine.Vertices };
        fine.LowerDetail = coarse;
        fine.LowerDetailBelowPixels = 20f;
        // The vector marks x and z as the directions that count. Without it the length of 250
        // pixels keeps the shaft above the limit of 20, and with it only the 4 pixels of width are
        // measured and the coarse mesh is taken. Both meshes carry the mark.
        if (acrossXz) fine.RoundAcross = coarse.RoundAcross = new Vector3(1, 0, 1);
        var r = Mesh("shaft", 0, Opaque);
        r.Mesh = fine;
        r.Transform.LocalScale = new Vector3(0.05f, 3f, 0.05f);

        _list.Build(_host.Runtime.Rendering, _camera, aspect: 1f, viewportHeight: 960);

        Assert.Equal(drawn, Assert.Single(_list.Opaque).Mesh.Name);
    }

    [Fact]
    public void Depth_follows_the_view_direction_or_the_custom_sort_axis()
    {
        // Seen from the right, looking left: x decides what is far.
        _camera.Transform.Position = new Vector3(10, 0, 0);
        // The camera now looks along -x, so the object at x = -5 is 15 units away and the one at x
        // = 5 only 5.
        _camera.Transform.LookAt(Vector3.Zero);
        var a = Mesh("left", 0, Glass);
        a.Transform.Position = new Vector3(-5, 0, 1);
        var b = Mesh("right", 0, Glass);
        // The two also differ in z, 1 against -1, which plays no part in the view's own depth here
        // but decides once the sort axis is used.
        b.Transform.Position = new Vector3(5, 0, -1);

        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "left:Glass", "right:Glass" }, Names(_list.Transparent));

        // Along +z the left object has depth 1 and the right one -1, so the left one still counts
        // as farther. The order is the same as by view direction, and it takes the reversed axis
        // below to show that the axis decides.
        _camera.CustomAxisSort = true;
        _camera.TransparencySortAxis = Vector3.UnitZ;
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "left:Glass", "right:Glass" }, Names(_list.Transparent));

        // Along -z the depths become -1 and 1, and the order turns round although neither the
        // camera nor an object has moved.
        _camera.TransparencySortAxis = -Vector3.UnitZ;
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "right:Glass", "left:Glass" }, Names(_list.Transparent));
    }

    /// <summary>
    /// All three are 15 units away. A tie must fall the same way in each build, or overlapping
    /// see-through objects would change places from frame to frame.
    /// </summary>
    [Fact]
    public void Equal_depths_keep_the_order_of_the_scene()
    {
        Mesh("first", 5, Glass);
        Mesh("second", 5, Glass);
        Mesh("third", 5, Glass);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "first:Glass", "second:Glass", "third:Glass" }, Names(_list.Transparent));
    }

    /// <summary>
    /// Runs the same changes for both passes on one DrawList, so an order remembered from an
    /// earlier build would show up as a wrong result.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_frame_sorts_afresh_when_things_move_or_others_come_into_view(bool transparent)
    {
        var material = transparent ? Glass : Opaque;
        var a = Mesh("a", 5, material);
        var b = Mesh("b", 10, material);
        var c = Mesh("c", 15, material);
        var d = Mesh("d", 20, material);
        var hidden = Mesh("hidden", 12, material);
        hidden.GameObject.SetActive(false);
        // Expected names are written near to far and reversed for the transparent pass, so one
        // list serves both cases.
        string[] Order(params string[] nearToFar) => (transparent ? nearToFar.Reverse() : nearToFar).Select(n => n + ":" + material.Name).ToArray();
        IReadOnlyList<MeshDraw> List() => transparent ? _list.Transparent : _list.Opaque;

        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(Order("a", "b", "c", "d"), Names(List()));

        // The same draws, moved a little and a lot.
        a.Transform.Position = new Vector3(0, 0, 11);
        d.Transform.Position = new Vector3(0, 0, 1);
        // The depths are now d 1, b 10, a 11 and c 15: a has passed one neighbour, and d has gone
        // from last to first.
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(Order("d", "b", "a", "c"), Names(List()));

        // As many draws as before, one of them another.
        b.GameObject.SetActive(false);
        // One object leaves and another comes, so the count stays at four. A list that looked only
        // at the count would take the old order for still valid. The depths are d 1, a 11, hidden
        // 12 and c 15.
        hidden.GameObject.SetActive(true);
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(Order("d", "a", "hidden", "c"), Names(List()));

        // Equal depths keep the order of the scene, whichever order the last frame had.
        foreach (var r in new[] { a, c, d, hidden }) r.Transform.Position = new Vector3(0, 0, 7);
        _list.Build(_host.Runtime.Rendering, _camera);
        // Order is not used here, because equal depths keep the order of creation in both passes
        // and are not reversed for the transparent one.
        Assert.Equal(new[] { "a", "c", "d", "hidden" }.Select(n => n + ":" + material.Name), Names(List()));

        // Turned right round: far more moves than a frame's small changes need.
        var crowd = Enumerable.Range(0, 16).Select(i => Mesh("m" + i.ToString("00"), i, material)).ToArray();
        _list.Build(_host.Runtime.Rendering, _camera);
        // The crowd stood at 0 to 15 and now stands at 30 down to 15, so its order is exactly
        // reversed.
        for (int i = 0; i < crowd.Length; i++) crowd[i].Transform.Position = new Vector3(0, 0, 30 - i);
        _list.Build(_host.Runtime.Rendering, _camera);
        // Keeps only the crowd, whose names begin with m, and drops the four objects left at z =
        // 7.
        var crowdOrder = Names(List()).Where(n => n.StartsWith('m')).ToArray();
        // After the move m15 is the nearest at z = 15, so near to far is the order of creation
        // reversed, and the transparent pass turns it round again.
        var expected = crowd.Select(r => r.GameObject.Name + ":" + material.Name).Reverse().ToArray();
        Assert.Equal(transparent ? expected.Reverse() : expected, crowdOrder);
    }

    [Fact]
    public void Sort_keys_order_depths_as_numbers_with_both_zeros_alike()
    {
        // Covers both signs, both zeros, values close to zero, the infinities and NaN. Sorting
        // floats in .NET puts NaN before negative infinity, so its key has to be the lowest as
        // well.
        float[] depths = { 3.5f, -0f, float.NegativeInfinity, -2f, 0f, 1e-30f, -1e-30f, float.PositiveInfinity, 1000f, -1000f, float.NaN };
        var byKey = depths.OrderBy(d => DrawSequence.SortableBits(d)).ToArray();
        var byValue = depths.OrderBy(d => d).ToArray();

        Assert.Equal(byValue.Select(d => d == 0f ? 0f : d), byKey.Select(d => d == 0f ? 0f : d));
        // Both zeros must have the very same key. If they differed, two draws at depth zero would
        // be ordered by sign and not by their place in the scene.
        Assert.Equal(DrawSequence.SortableBits(0f), DrawSequence.SortableBits(-0f));
    }

    [Fact]
    public void A_draw_carries_its_renderers_world_placement_as_the_list_is_built()
    {
        var parent = new GameObject("parent");
        var r = Mesh("child", 0, Opaque);
        // With worldPositionStays false the local position is kept, so the child's place in the
        // world follows from its parent alone.
        r.Transform.SetParent(parent.Transform, worldPositionStays: false);
        r.Transform.LocalPosition = new Vector3(1, 0, 0);
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new Vector3(1, 0, 0), _list.Opaque[0].LocalToWorld.Translation);

        parent.Transform.Position = new Vector3(0, 2, 3);
        // Only the parent has moved, yet the child's draw must follow: (0, 2, 3) + (1, 0, 0) gives
        // (1, 2, 3). The placement therefore has to be taken anew in each build.
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new Vector3(1, 2, 3), _list.Opaque[0].LocalToWorld.Translation);

        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-4, 0, 0);
        other.Transform.LocalScale = new Vector3(2, 2, 2);
        r.Transform.SetParent(other.Transform, worldPositionStays: false);
        // The new parent is at x = -4 with a scale of 2, so the child's local x of 1 ends at -4 +
        // 2 × 1 = -2.
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new Vector3(-2, 0, 0), _list.Opaque[0].LocalToWorld.Translation);
        Assert.Equal(r.Transform.LocalToWorldMatrix, _list.Opaque[0].LocalToWorld);
    }

    [Fact]
    public void The_culling_mask_and_inactive_or_empty_renderers_leave_things_out()
    {
        Mesh("seen", 0, Opaque);
        // This renderer is valid in itself, and only the camera's mask keeps it out, which the
        // second build makes use of.
        Mesh("otherLayer", 0, Opaque).GameObject.Layer = 5;
        Mesh("inactive", 0, Opaque).GameObject.SetActive(false);
        Mesh("disabled", 0, Opaque).Enabled = false;
        Mesh("noMesh", 0, Opaque).Mesh = null;
        Sprite("spriteOnLayer5", 0).GameObject.Layer = 5;
        Sprite("noSprite", 0).Sprite = null;
        // The mask has one bit for each layer, and this value allows all of them except layer 5.
        _camera.CullingMask = ~(1 << 5);

        _list.Build(_host.Runtime.Rendering, _camera);

        Assert.Equal(new[] { "seen:Opaque" }, Names(_list.Opaque));
        Assert.Empty(_list.Sprites);

        // The opposite mask lets through only layer 5. The objects left out before now appear,
        // which shows that the mask was the reason.
        _camera.CullingMask = 1 << 5;
        _list.Build(_host.Runtime.Rendering, _camera);
        Assert.Equal(new[] { "otherLayer:Opaque" }, Names(_list.Opaque));
        Assert.Equal("spriteOnLayer5", Assert.Single(_list.Sprites).Renderer.GameObject.Name);
    }

    /// <summary>
    /// Distance comes first and the sorting order decides only between equal distances: the three
    /// at z = 8 go -1, 0, 2, and near is drawn last although farTop has a higher order.
    /// </summary>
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
        // The two cameras of depth 0 are kept apart in the list, so the result shows that a still
        // comes before b. List.Sort alone does not promise that, and the list is sorted in place.
        var list = new List<Camera> { Cam("ui", 10), Cam("a", 0), Cam("back", -1), Cam("b", 0) };

        RaylibRenderer.SortByDepth(list);

        Assert.Equal(new[] { "back", "a", "b", "ui" }, list.Select(c => c.GameObject.Name).ToArray());
    }
}
