/*
 * Renders small scenes through RaylibRenderer and compares single pixels with colours worked out
 * by hand. A test hands Draw a scene callback and, where needed, one that configures the renderer;
 * Draw runs them inside WindowThread.Run, in the order renderer, runtime, camera, scene, and
 * returns the frame indexed by column and by row from the top. Box makes the meshes and
 * AssertColor checks the result. In the default 540 by 960 window, one unit at distance z covers
 * about 831 / z pixels, which explains the sample positions.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;
using Color = MergeLanes.Engine.Color;
using Mesh = MergeLanes.Engine.Mesh;
using Camera = MergeLanes.Engine.Camera;
using Material = MergeLanes.Engine.Material;
using Texture2D = MergeLanes.Engine.Texture2D;

namespace MergeLanes.Window.Tests.Rendering;

/// <summary>Draws small scenes in a real window and reads back pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererPixelTests
{
    private static readonly Color Sky = new(0.2f, 0.4f, 0.8f);
    private readonly WindowThread _window;
    /// <summary>
    /// xUnit creates a new instance of the class for a test case, so the checks on logged warnings
    /// can't see messages from another case.
    /// </summary>
    private readonly CaptureLogSink _log = new();

    public RendererPixelTests(WindowThread window) => _window = window;

    /// <summary>A scene around a camera at the origin looking along +z; returns the pixels of the frame drawn.</summary>
    private Raylib_cs.Color[,] Draw(Action<Camera> build, int windowWidth = 540, int windowHeight = 960, Action<RaylibRenderer>? passes = null)
    {
        // Having no display skips the test, but a display on which no window opened fails it, so a
        // broken setup can't pass for a skip.
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        return _window.Run(() =>
        {
            var window = _window.Window!;
            WindowThread.Resize(window, windowWidth, windowHeight);
            using var renderer = new RaylibRenderer(window.Screen);
            // This runs before the runtime exists, so the callback can only set up the renderer;
            // scene objects belong in build.
            passes?.Invoke(renderer);
            using var runtime = new EngineRuntime(new EngineServices
            {
                Clock = new ManualClock(),
                Pointer = window.Pointer,
                Screen = window.Screen,
                Renderer = renderer,
                DataDirectory = Path.GetTempPath(),
                LogSinks = new ILogSink[] { _log },
            });
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = Sky;
            build(cam);
            var path = Path.Combine(Path.GetTempPath(), "ml-pixels-" + Guid.NewGuid().ToString("N") + ".png");
            try
            {
                // The pixels come back through a temporary PNG, which the finally block deletes
                // even when the capture throws.
                return Png.Take(runtime, renderer, path);
            }
            finally
            {
                File.Delete(path);
            }
        });
    }

    private static MeshRenderer Box(Mesh mesh, Vector3 at, Color color, float scale = 2f, bool lit = false, bool transparent = false)
    {
        var obj = new GameObject(mesh.Name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = Vector3.One * scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The material is new for this box, so a test can change its emission or texture without
        // touching another box.
        r.SharedMaterial = new Material(mesh.Name) { Color = color, Lit = lit, Transparent = transparent };
        return r;
    }

    private static void AssertColor(Raylib_cs.Color[,] px, int x, int yFromTop, float r, float g, float b, int tolerance = 6)
    {
        // Expected channels become bytes (0.5 turns into 128) and may be off by the tolerance,
        // inclusive. Alpha is not compared.
        var c = px[x, yFromTop];
        var expected = (R: (int)MathF.Round(r * 255), G: (int)MathF.Round(g * 255), B: (int)MathF.Round(b * 255));
        Assert.True(Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance,
            $"pixel ({x},{yFromTop}) is ({c.R},{c.G},{c.B}), expected ({expected.R},{expected.G},{expected.B})");
    }

    [SkippableFact]
    public void Objects_appear_where_the_camera_puts_them()
    {
        var px = Draw(cam =>
        {
            Box(Primitives.Cube, new Vector3(-2, 0, 10), new Color(1, 0, 0));   // left
            Box(Primitives.Cube, new Vector3(0, 3, 10), new Color(0, 1, 0));    // up
        });

        AssertColor(px, 270, 480, 0.2f, 0.4f, 0.8f);
        var left = cam(px, -2, 0, 10);
        AssertColor(px, left.X, left.Y, 1, 0, 0);
        var up = cam(px, 0, 3, 10);
        AssertColor(px, up.X, up.Y, 0, 1, 0);

        // Where a camera at the origin looking along +z with 60° vertical field of view puts a point.
        static (int X, int Y) cam(Raylib_cs.Color[,] px, float x, float y, float z)
        {
            // With t = 1.732, the point (-2, 0, 10) gives nx = -0.616 and lands at column 103, row
            // 480; (0, 3, 10) gives ny = 0.520 and lands at column 270, row 230. The y term is
            // subtracted from 1 because rows count downwards.
            float t = 1f / MathF.Tan(30f * MathF.PI / 180f);
            float aspect = 540f / 960f;
            float nx = x * t / aspect / z, ny = y * t / z;
            return ((int)((nx + 1) * 0.5f * 540), (int)((1 - (ny + 1) * 0.5f) * 960));
        }
    }

    [SkippableFact]
    public void Front_faces_are_drawn_and_back_faces_culled()
    {
        var px = Draw(cam =>
        {
            Box(Primitives.Quad, new Vector3(-1.5f, 0, 8), new Color(1, 1, 0));                        // faces the camera
            Box(Primitives.Quad, new Vector3(1.5f, 0, 8), new Color(1, 0, 1)).Transform.Rotation = Rotation.Euler(0, 180, 0); // faces away
        });

        // A unit covers about 104 pixels at this distance, so the quads span 52 to 260 columns
        // from the middle and an offset of 88 lies inside both. The second sample shows sky
        // because that quad's back is turned.
        AssertColor(px, 270 - 88, 480, 1, 1, 0);
        AssertColor(px, 270 + 88, 480, 0.2f, 0.4f, 0.8f);
    }

    // Every count of lights the shader is built for: the light they give together is the same.
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Lights_and_ambient_shade_lit_surfaces_and_emission_adds(int lights)
    {
        var px = Draw(cam =>
        {
            EngineRuntime.RequireCurrent().Rendering.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
            for (int i = 0; i < lights; i++)
            {
                var light = new GameObject("Light").AddComponent<Light>();
                // Splitting 0.5 among the lights keeps their sum the same: four give 0.125 apiece.
                // With zero lights the division is not reached.
                light.Intensity = 0.5f / lights;   // shines along +z: onto the faces that look back at the camera
            }
            var glowing = Box(Primitives.Cube, new Vector3(-1.5f, 0, 8), new Color(0.5f, 0.5f, 0.5f), lit: true);
            glowing.SharedMaterial!.Emission = new Color(0.25f, 0, 0);
            Box(Primitives.Cube, new Vector3(1.5f, 0, 8), new Color(0.8f, 0.8f, 0.8f), lit: false);
            Box(Primitives.Cube, new Vector3(0, 3, 8), new Color(1, 1, 1), lit: true);
        });

        // Lit fronts get ambient plus the light sum, 0.7, or 0.2 without lights. With lights the
        // grey cube shows 0.5 * 0.7 + 0.25 = 0.6 in red, since emission is added after shading and
        // not scaled by it.
        float front = lights > 0 ? 0.2f + 0.5f : 0.2f;
        AssertColor(px, 270 - 88, 480, 0.5f * front + 0.25f, 0.5f * front, 0.5f * front);
        AssertColor(px, 270 + 88, 480, 0.8f, 0.8f, 0.8f);
        // The high cube: its front faces the light, its underside (seen from below) gets the ambient only.
        AssertColor(px, 270, 120, front, front, front);
        // The cube's lower side is at y = 2; its near edge (z = 7) projects to row 242 and its far
        // edge (z = 9) to row 295, so row 269 is the middle of the underside.
        AssertColor(px, 270, 269, 0.2f, 0.2f, 0.2f);
        Assert.DoesNotContain(_log.Messages(LogLevel.Warning), m => m.Contains("did not compile"));
    }

    [SkippableFact]
    public void Transparent_surfaces_blend_over_what_lies_behind()
    {
        var px = Draw(cam =>
        {
            Box(Primitives.Cube, new Vector3(0, 0, 12), new Color(0, 0, 1));
            Box(Primitives.Quad, new Vector3(0, 0, 8), new Color(1, 0, 0, 0.5f), scale: 6f, transparent: true);
        });

        // At the centre half red covers the blue cube. At 160 pixels higher the cube, which
        // reaches about 76 pixels from the middle, is missed but the quad, which reaches 312, is
        // not, so red mixes with sky: 0.5 + 0.5 * 0.2 = 0.6.
        AssertColor(px, 270, 480, 0.5f, 0, 0.5f, tolerance: 8);
        AssertColor(px, 270, 480 - 160, 0.6f, 0.2f, 0.4f, tolerance: 8);
    }

    [SkippableFact]
    public void A_glaze_slot_looks_as_if_blended_over_its_surface_lit_or_not()
    {
        var px = Draw(cam =>
        {
            EngineRuntime.RequireCurrent().Rendering.AmbientColor = new Color(0.5f, 0.5f, 0.5f);
            var unlit = Box(Primitives.Cube, new Vector3(-1.5f, 0, 8), new Color(0.2f, 0.4f, 0.6f));
            unlit.SetSharedMaterial(1, new Material("glaze") { Color = new Color(1, 1, 1, 0.5f), Lit = false, Transparent = true, Emission = new Color(0.2f, 0, 0) });
            var lit = Box(Primitives.Cube, new Vector3(1.5f, 0, 8), new Color(0.2f, 0.4f, 0.6f), lit: true);
            // Lit is left at its default, and the colour expected below needs that default to be
            // lit: the surface at (0.1, 0.2, 0.3), mixed half and half with a glaze of 0.5, gives
            // (0.3, 0.35, 0.4).
            lit.SetSharedMaterial(1, new Material("glaze") { Color = new Color(1, 1, 1, 0.5f), Transparent = true });
        });

        // Red is 0.5 * 1 + 0.5 * 0.2 = 0.6, and the glaze's emission of 0.2 adds only 0.1, because
        // its alpha weighs the emission as well.
        AssertColor(px, 270 - 88, 480, 0.6f + 0.1f, 0.7f, 0.8f);
        // Ambient only: both layers are lit at half.
        AssertColor(px, 270 + 88, 480, 0.3f, 0.35f, 0.4f);
    }

    [SkippableFact]
    public void Sprites_draw_their_texture_region_tinted_from_both_sides()
    {
        var px = Draw(cam =>
        {
            var tex = new Texture2D("halves", 2, 1) { FilterMode = FilterMode.Point };
            tex.SetPixel(0, 0, new Color(1, 0, 0));
            tex.SetPixel(1, 0, new Color(0, 1, 0));
            tex.Apply();
            var front = new GameObject("front").AddComponent<SpriteRenderer>();
            front.Sprite = new Sprite("green half", tex, new Rect(1, 0, 1, 1));
            front.Color = new Color(1, 1, 1, 1);
            front.Size = new Vector2(2, 2);
            front.Transform.Position = new Vector3(-1.5f, 0, 8);
            var back = new GameObject("back").AddComponent<SpriteRenderer>();
            back.Sprite = new Sprite("red half", tex, new Rect(0, 0, 1, 1));
            back.Color = new Color(1, 1, 1, 0.5f);
            back.Size = new Vector2(2, 2);
            back.Transform.Position = new Vector3(1.5f, 0, 8);
            // Turned away from the camera, this sprite must still be drawn, unlike a mesh quad,
            // whose back is culled.
            back.Transform.Rotation = Rotation.Euler(0, 180, 0);
        });

        AssertColor(px, 270 - 88, 480, 0, 1, 0);
        AssertColor(px, 270 + 88, 480, 0.6f, 0.2f, 0.4f, tolerance: 8);
    }

    [SkippableFact]
    public void A_sprite_with_transparent_margins_draws_its_opaque_part_in_place()
    {
        var px = Draw(cam =>
        {
            // Opaque only in texels x 4..5, y 2..3 of 8×8: the quad's right half, just below the middle.
            var tex = new Texture2D("margins", 8, 8) { FilterMode = FilterMode.Point };
            for (int y = 2; y <= 3; y++)
                for (int x = 4; x <= 5; x++)
                    tex.SetPixel(x, y, new Color(1, 0, 0));
            tex.Apply();
            var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite("margins", tex);
            // Four units over eight texels make half a unit per texel, so texels x 4..5 cover 0..1
            // and, with y counted from the bottom, texels y 2..3 cover -1..0.
            sprite.Size = new Vector2(4, 4);
            sprite.Transform.Position = new Vector3(0, 0, 8);
        });

        // 8 units away a 60° view 960 pixels tall shows about 104 pixels a unit: the red square spans x 0..1, y -1..0.
        AssertColor(px, 322, 532, 1, 0, 0);
        AssertColor(px, 370, 582, 1, 0, 0);
        // The samples from here on lie 6 to 10 pixels outside the left, top and right edges;
        // opaque texels stretched over the whole sprite would turn them red.
        AssertColor(px, 260, 532, 0.2f, 0.4f, 0.8f);
        AssertColor(px, 322, 470, 0.2f, 0.4f, 0.8f);
        AssertColor(px, 380, 532, 0.2f, 0.4f, 0.8f);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Anti_aliasing_blends_along_slanted_edges_and_leaves_flat_areas_alone(bool antiAliasing)
    {
        var px = Draw(cam =>
        {
            var box = Box(Primitives.Cube, new Vector3(0, 0, 8), new Color(1, 1, 1), scale: 3f);
            box.Transform.Rotation = Rotation.Euler(0, 0, 30);
        }, passes: r => r.AntiAliasing = antiAliasing);

        // The cube is unlit white and turned only about the view axis, so a pixel that is neither
        // sky nor white, within 3, must be a blend along an edge.
        int between = 0;
        for (int y = 300; y < 660; y++)
            for (int x = 60; x < 480; x++)
            {
                var c = px[x, y];
                bool sky = Math.Abs(c.R - 51) <= 3 && Math.Abs(c.G - 102) <= 3 && Math.Abs(c.B - 204) <= 3;
                bool white = c.R >= 252 && c.G >= 252 && c.B >= 252;
                if (!sky && !white) between++;
            }
        if (antiAliasing) Assert.True(between > 100, $"only {between} blended pixels along the edges");
        else Assert.Equal(0, between);
        AssertColor(px, 270, 480, 1, 1, 1, tolerance: 1);
        AssertColor(px, 100, 100, 0.2f, 0.4f, 0.8f, tolerance: 1);
    }

    [SkippableFact]
    public void A_wide_window_gets_black_bars_and_cameras_stack_by_depth()
    {
        var px = Draw(cam =>
        {
            var front = new GameObject("Overlay camera").AddComponent<Camera>();
            // Depth 1 draws this camera after the first. The masks are sets of layer bits: 1
            // selects layer 0 with the green cube, 1 << 3 selects layer 3 with the red one.
            front.Depth = 1;
            front.ClearColor = false;
            front.CullingMask = 1 << 3;
            cam.CullingMask = 1;
            Box(Primitives.Cube, new Vector3(0, 0, 10), new Color(0, 1, 0), scale: 4f);
            Box(Primitives.Cube, new Vector3(0, 0, 20), new Color(1, 0, 0), scale: 4f).GameObject.Layer = 3;
        }, windowWidth: 800, windowHeight: 960);

        Assert.Equal(800, px.GetLength(0));
        // A 9:16 game area 960 tall is 540 wide, leaving (800 - 540) / 2 = 130 columns of bar on
        // either side; column 140 is therefore 10 columns inside the game area.
        AssertColor(px, 60, 480, 0, 0, 0);
        AssertColor(px, 740, 480, 0, 0, 0);
        AssertColor(px, 140, 100, 0.2f, 0.4f, 0.8f);
        // The later camera cleared only depth, so its farther red cube covers the green one.
        AssertColor(px, 400, 480, 1, 0, 0);
    }

    [SkippableFact]
    public void Changed_meshes_and_textures_are_drawn_as_they_are_now_and_broken_meshes_not_at_all()
    {
        var px = Draw(cam =>
        {
            var runtime = EngineRuntime.RequireCurrent();
            // The vertices are cloned because they are edited below; writing to Primitives.Quad
            // itself would move the quad for other tests too.
            var mesh = new Mesh("moving") { Vertices = (Vector3[])Primitives.Quad.Vertices.Clone(), Uvs = Primitives.Quad.Uvs, Indices = Primitives.Quad.Indices };
            var moving = Box(mesh, new Vector3(-1.5f, 0, 8), new Color(0, 1, 0));
            var tex = new Texture2D("tint", 1, 1);
            tex.SetPixel(0, 0, new Color(1, 0, 0));
            tex.Apply();
            var textured = Box(Primitives.Quad, new Vector3(1.5f, 0, 8), new Color(1, 1, 1));
            textured.SharedMaterial!.MainTexture = tex;
            var broken = new Mesh("broken") { Vertices = new Vector3[3], Indices = new ushort[] { 0, 1, 7 } };
            Box(broken, new Vector3(0, 3, 8), new Color(1, 1, 1));
            // This frame must come before the edits: without it the changed data would be the
            // first uploaded, and a stale copy would go unnoticed.
            runtime.Step();   // first upload

            // Moved up by three units and re-tinted blue after the first upload.
            var v = mesh.Vertices;
            // At the box's scale of 2, 1.5 in mesh space is 3 in the world, or about 312 pixels,
            // so the centre moves from row 480 to row 168. The array is changed in place, hence
            // the MarkChanged call.
            for (int i = 0; i < v.Length; i++) v[i] += new Vector3(0, 1.5f, 0);
            mesh.MarkChanged();
            tex.SetPixel(0, 0, new Color(0, 0, 1));
            tex.Apply();
        });

        AssertColor(px, 270 - 88, 480, 0.2f, 0.4f, 0.8f);
        AssertColor(px, 270 - 88, 168, 0, 1, 0);
        AssertColor(px, 270 + 88, 480, 0, 0, 1);
        // The whole list is compared, so the warning must appear exactly once although the mesh
        // was present for more than one frame.
        Assert.Equal(new[] { "Mesh 'broken' has an index 7 past its 3 vertices; it is not drawn." }, _log.Messages(LogLevel.Warning));
    }

    [SkippableFact]
    public void Passes_run_inside_each_camera_and_once_over_the_game_area()
    {
        var log = new List<string>();
        Draw(cam =>
        {
            var second = new GameObject("Second").AddComponent<Camera>();
            second.Depth = 5;
        }, passes: r =>
        {
            r.AddOverlayPass(new Pass("ui", 1, log));
            r.AddWorldPass(new Pass("late", 2, log));
            r.AddWorldPass(new Pass("early", 1, log));
            r.AddOverlayPass(new Pass("debug", 9, log));
        });

        // Whatever order they were added in, world passes run by Order inside each camera, cameras
        // run by Depth, and the overlays follow once for the frame.
        Assert.Equal(new[] { "early@0", "late@0", "early@5", "late@5", "ui 540x960", "debug 540x960" }, log);
    }

    /// <summary>
    /// One class serves as both kinds of pass; the shape of the entry tells which method ran,
    /// "name@depth" for the world and "name WxH" for an overlay.
    /// </summary>
    private sealed class Pass(string name, int order, List<string> log) : IWorldPass, IOverlayPass
    {
        public int Order => order;
        public void DrawWorld(EngineRuntime runtime, Camera camera, GameViewport viewport) => log.Add($"{name}@{camera.Depth}");
        public void DrawOverlay(EngineRuntime runtime, GameViewport viewport) => log.Add($"{name} {viewport.Width}x{viewport.Height}");
    }
}
