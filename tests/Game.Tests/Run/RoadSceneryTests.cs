/*
 * Covers the pieces that dress the road: texture tiling, the road's own scaling and colouring, the
 * field that drives it, and markers that hold a fixed direction. Each test starts a headless host
 * through NewHost and builds just the objects it needs. TiledPlane serves the tiling tests; the
 * road test loads a registered scene instead and follows one size from TestField into the road's
 * transforms and material. Effects that belong to a frame, such as destruction, are read only
 * after the host has stepped.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Run;

public sealed class RoadSceneryTests
{
    /// <summary>
    /// Statics are reset before the host is made, so nothing a former test left in them reaches the
    /// new one.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        GameStatics.ResetAll();
        return new HeadlessHost(new HeadlessOptions());
    }

    /// <summary>A plane under a scaled parent, so the tiling reads the scale in the world and not the local one.</summary>
    private static (TillingMaterial Tilling, MeshRenderer Renderer, Material Shared) TiledPlane(
        TillingMaterial.TillingParam param, float loop, Vector3 lossyScale, Vector3 position)
    {
        var shared = new Material("shared");
        // The fields are filled inside the template, before Instantiate, because the component
        // already tiles when it is created and needs its renderer, mode and loop length by then.
        var tilling = new ObjectTemplate<TillingMaterial>("Tiled", () =>
        {
            var parent = new GameObject("Parent");
            // Half the wanted scale here times the 2 on the piece gives the world scale: for x =
            // 10 the parent has 5 and the piece 2. Reading only the local scale would yield 2 and
            // fail the tests.
            parent.Transform.LocalScale = new Vector3(lossyScale.X / 2f, lossyScale.Y, lossyScale.Z / 2f);
            var obj = new GameObject("Piece");
            obj.Transform.SetParent(parent.Transform, false);
            obj.Transform.LocalScale = new Vector3(2f, 1f, 2f);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Plane;
            renderer.SharedMaterial = shared;
            var t = obj.AddComponent<TillingMaterial>();
            t.m_meshRenderer = renderer;
            t.m_tillingParam = param;
            t.m_loopLength = loop;
            return t;
        }).Instantiate();
        // Set after creation, so the tiling done at creation has not seen this position; a test
        // that checks offsets must call Tilling again.
        tilling.Transform.Position = position;
        return (tilling, tilling.GetComponent<MeshRenderer>()!, shared);
    }

    /// <summary>
    /// Scale is world size over loop length: 10 / 4 = 2.5. With a single axis the offset is
    /// position over loop length with whole turns dropped and the sign kept: -6 / 4 = -1.5 gives
    /// -0.5, and 5 / 2 = 2.5 gives 0.5. The axis not chosen stays at scale 1 and offset 0. Both
    /// expects the position itself as offset, 3 and 7, neither divided nor wrapped.
    /// </summary>
    [Theory]
    [InlineData(TillingMaterial.TillingParam.Horizontal, 4f, 10f, 1f, 1f, -6f, 0f, 0f, 2.5f, 1f, -0.5f, 0f)]
    [InlineData(TillingMaterial.TillingParam.Vertical, 2f, 1f, 1f, 10f, 0f, 0f, 5f, 1f, 5f, 0f, 0.5f)]
    [InlineData(TillingMaterial.TillingParam.Vertical, 2f, 1f, 1f, 10f, 0f, 0f, -5f, 1f, 5f, 0f, -0.5f)]
    [InlineData(TillingMaterial.TillingParam.Both, 2f, 4f, 1f, 6f, 3f, 0f, 7f, 2f, 3f, 3f, 7f)]
    public void Tilling_sets_the_own_material_from_the_world_scale_and_position(TillingMaterial.TillingParam param, float loop,
        float sx, float sy, float sz, float px, float py, float pz, float scaleU, float scaleV, float offsetU, float offsetV)
    {
        using var host = NewHost();
        var (tilling, renderer, shared) = TiledPlane(param, loop, new Vector3(sx, sy, sz), new Vector3(px, py, pz));

        tilling.Tilling();

        var own = renderer.SharedMaterial!;
        Assert.NotSame(shared, own);
        AssertNear(new Vector2(scaleU, scaleV), own.TextureScale);
        AssertNear(new Vector2(offsetU, offsetV), own.TextureOffset);
        Assert.Equal(Vector2.One, shared.TextureScale); // other objects on the shared material keep theirs
    }

    /// <summary>
    /// Compares by distance, since the divisions and the parent's scale can leave small rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Tilling_runs_on_creation_and_its_copy_goes_with_the_component()
    {
        using var host = NewHost();
        var (tilling, renderer, shared) = TiledPlane(TillingMaterial.TillingParam.Vertical, 2f, new Vector3(1f, 1f, 8f), Vector3.Zero);
        // Tilling is not called here, so 8 / 2 = 4 can only come from creation.
        Assert.Equal(new Vector2(1f, 4f), renderer.SharedMaterial!.TextureScale);

        // Only the component is destroyed. The renderer lives on and must get the shared material
        // back, which is checked after a frame has carried out the destruction.
        Objects.Destroy(tilling);
        host.Step();
        Assert.Same(shared, renderer.SharedMaterial);
    }

    [Fact]
    public void A_loop_length_of_zero_is_refused_with_a_warning()
    {
        using var host = NewHost();
        // Scale is divided by the loop length, so zero has no usable result. The renderer must
        // keep the shared material, with no copy made.
        var (_, renderer, shared) = TiledPlane(TillingMaterial.TillingParam.Both, 0f, Vector3.One, Vector3.Zero);
        Assert.Same(shared, renderer.SharedMaterial);
        Assert.Contains(host.Log.Messages(LogLevel.Warning), m => m.StartsWith("TillingMaterial:", StringComparison.Ordinal));
    }

    [Fact]
    public void Road_scale_stretches_the_piece_widens_the_strip_keeps_the_edges_at_its_sides_and_re_tiles()
    {
        using var host = NewHost();
        GameObject? root = null;
        // The scene's builder fills root, so the scene has to be loaded before root is read.
        SceneManager.Register("RoadTest", () => root = MainStageRoad.Build().GameObject);
        SceneManager.LoadScene("RoadTest");
        host.Step();
        var road = root!.GetComponent<Road>()!;
        var field = new GameObject("Field").AddComponent<TestField>();
        field.m_Road = road;
        field.m_FieldSize = new Vector3(6f, 1f, 20f);

        // The length 20 goes to the whole road's z and the width 6 only to the main strip's x, so
        // the edges are moved and not widened: half of 6 puts them at 3 and -3.
        field.SetScale();

        Assert.Equal(new Vector3(1f, 1f, 20f), road.Transform.LocalScale);
        Assert.Equal(new Vector3(6f, 1f, 1f), road.m_main!.LocalScale);
        Assert.Equal(new Vector3(3f, 0f, 0f), road.m_right!.LocalPosition);
        Assert.Equal(new Vector3(-3f, 0f, 0f), road.m_left!.LocalPosition);
        // Taken after SetScale and compared by reference below: if SetColor or SetTexture made a
        // second copy, the tiling would be left behind on the old one.
        var strip = road.m_meshRenderer!.SharedMaterial!;
        Assert.Equal(new Vector2(1f, 20f / RoadTextures.STRIP_LOOP), strip.TextureScale);

        road.SetColor(new Color(1f, 0f, 0f));
        road.SetTexture(RoadTextures.Kerb);
        Assert.Same(strip, road.m_meshRenderer.SharedMaterial); // one own copy shared by the tiling and the road
        Assert.Equal(new Color(1f, 0f, 0f), strip.Color);
        Assert.Same(RoadTextures.Kerb, strip.MainTexture);
    }

    [Fact]
    public void A_test_field_without_a_road_does_nothing()
    {
        using var host = NewHost();
        var field = new GameObject("Field").AddComponent<TestField>();
        field.SetScale();
        // The size must still be its default, and the missing road must not end in a logged error.
        Assert.Equal(new Vector3(10f, 1f, 10f), field.m_FieldSize);
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_look_target_faces_its_direction_upright_whatever_its_parent_does()
    {
        using var host = NewHost();
        var parent = new GameObject("Parent");
        var look = new ObjectTemplate<LookTarget>("Marker", static () =>
        {
            var obj = new GameObject("Marker");
            var l = obj.AddComponent<LookTarget>();
            l.m_dir = new Vector3(1f, 0f, 1f);
            return l;
        }).Instantiate(parent.Transform);
        // Checked before a frame has run, so the direction must already hold on creation.
        AssertFacing(look.Transform);

        // Turned on all three axes: the 130 degrees test the direction, the 20 and 10 degrees of
        // tilt test that the marker stays upright.
        parent.Transform.Rotation = Rotation.Euler(20f, 130f, 10f);
        host.Step();
        AssertFacing(look.Transform);

        static void AssertFacing(Transform t)
        {
            // A dot product above 0.9999 allows about 0.8 degrees of error. The direction is
            // normalized first because (1, 0, 1) has length 1.41.
            Assert.True(Vector3.Dot(t.Forward, Vector3.Normalize(new Vector3(1f, 0f, 1f))) > 0.9999f);
            Assert.True(Vector3.Dot(t.Up, Vector3.UnitY) > 0.9999f);
        }
    }
}
