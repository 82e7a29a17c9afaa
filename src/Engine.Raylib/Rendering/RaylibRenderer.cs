using System.Numerics;
using MergeLanes.Engine.RaylibBackend.Platform;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws the runtime's render world into the window: black bars, then every camera in ascending
/// depth into the letterboxed game area (opaque meshes, transparent meshes, sprites, world passes),
/// then the overlay passes in window pixels. A frame can be written to a PNG before it is shown.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibScreen _screen;
    private readonly GpuMeshes _meshes = new();
    private readonly LitShader _shader = new();
    private readonly MeshBatcher _batcher;
    private readonly FxaaPass _fxaa = new();
    private readonly DrawList _drawList = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<IWorldPass> _worldPasses = new();
    private readonly List<IOverlayPass> _overlayPasses = new();

    public RaylibRenderer(RaylibScreen screen)
    {
        _screen = screen;
        _batcher = new MeshBatcher(_meshes, _shader);
        if (!_shader.IsValid) Log.Warning("The lit surface shader did not compile; meshes are not drawn.");
    }

    /// <summary>When set, the next frame drawn is written to this PNG path before it is shown.</summary>
    public string? CapturePath { get; set; }

    /// <summary>The outcome of the last capture: true written, false failed, null none yet.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    public int FramesDrawn { get; private set; }

    /// <summary>
    /// Smooths the edges of the 3D view (not the interface drawn over it). Off by default: on a
    /// software renderer the extra full-screen pass costs more than half the frame again.
    /// </summary>
    public bool AntiAliasing { get; set; }

    /// <summary>The mesh work of the last frame drawn, every camera together.</summary>
    public RenderStats LastFrameStats { get; private set; }


    /// <summary>Adds a pass run inside every camera; passes run in ascending order, equal orders as added.</summary>
    public void AddWorldPass(IWorldPass pass)
    {
        if (_worldPasses.Contains(pass)) return;
        int at = _worldPasses.Count;
        while (at > 0 && _worldPasses[at - 1].Order > pass.Order) at--;
        _worldPasses.Insert(at, pass);
    }

    /// <summary>Adds a pass run once after all cameras; ascending order, equal orders as added.</summary>
    public void AddOverlayPass(IOverlayPass pass)
    {
        if (_overlayPasses.Contains(pass)) return;
        int at = _overlayPasses.Count;
        while (at > 0 && _overlayPasses[at - 1].Order > pass.Order) at--;
        _overlayPasses.Insert(at, pass);
    }

    public void Render(EngineRuntime runtime)
    {
        var viewport = _screen.Viewport;
        _batcher.DrawCalls = 0;
        _batcher.Triangles = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (viewport.Width > 0 && viewport.Height > 0)
        {
            var windowProjection = Rlgl.GetMatrixProjection();
            var windowModelView = Rlgl.GetMatrixModelview();
            if (AntiAliasing && _fxaa.IsValid)
            {
                _fxaa.Begin(viewport.Width, viewport.Height);
                DrawCameras(runtime, new GameViewport(0, 0, viewport.Width, viewport.Height), viewport.Height);
                FxaaPass.EndTarget();
                RestoreWindowSpace(windowProjection, windowModelView);
                _fxaa.Present(viewport);
            }
            else
            {
                DrawCameras(runtime, viewport, Raylib.GetScreenHeight());
                RestoreWindowSpace(windowProjection, windowModelView);
            }
            for (int i = 0; i < _overlayPasses.Count; i++) RunOverlay(_overlayPasses[i], runtime, viewport);
        }
        if (CapturePath is { } path)
        {
            CapturePath = null;
            LastCaptureSucceeded = Capture(path);
        }
        Raylib.EndDrawing();
        LastFrameStats = new RenderStats(_batcher.DrawCalls, _batcher.Triangles);
        FramesDrawn++;
    }

    /// <summary>Draws every camera into <paramref name="viewport"/> of a target <paramref name="targetHeight"/> pixels tall (the window or a texture).</summary>
    private void DrawCameras(EngineRuntime runtime, GameViewport viewport, int targetHeight)
    {
        _cameras.Clear();
        var cameras = runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i] is { IsActiveAndEnabled: true } cam) _cameras.Add(cam);
        SortByDepth(_cameras);

        float aspect = viewport.Width / (float)viewport.Height;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            Rlgl.DrawRenderBatchActive();
            // OpenGL counts viewport rows from the bottom of the window.
            Rlgl.Viewport(viewport.X, targetHeight - (viewport.Y + viewport.Height), viewport.Width, viewport.Height);
            Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            if (cam.ClearColor)
            {
                Raylib.ClearBackground(LitShader.ToRaylib(cam.BackgroundColor));
            }
            else
            {
                // Depth only: the cameras before this one stay visible underneath.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.SetMatrixProjection(RaylibMatrix.From(cam.ProjectionMatrix(aspect)));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(RaylibMatrix.From(cam.ViewMatrix));
            Rlgl.EnableDepthTest();
            DrawScene(runtime, cam, cam.ViewMatrix * cam.ProjectionMatrix(aspect), viewport);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Stable insertion sort by depth: cameras of equal depth keep the order they were enabled in.</summary>
    public static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > cam.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = cam;
        }
    }

    private void DrawScene(EngineRuntime runtime, Camera cam, Matrix4x4 viewProjection, GameViewport viewport)
    {
        _drawList.Build(runtime.Rendering, cam, viewport.Width / (float)viewport.Height, viewport.Height);
        if (_shader.IsValid)
        {
            _shader.Begin(runtime.Rendering, viewProjection);
            Rlgl.DisableColorBlend();
            _batcher.Draw(_drawList.Opaque, keepOrder: false, _drawList.Room);
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            if (_drawList.Transparent.Count > 0)
            {
                Rlgl.DisableDepthMask();
                _batcher.Draw(_drawList.Transparent, keepOrder: true, _drawList.Room);
                Rlgl.EnableDepthMask();
            }
        }
        SpriteQuads.Draw(_drawList.Sprites);

        for (int i = 0; i < _worldPasses.Count; i++)
        {
            var pass = _worldPasses[i];
            try
            {
                pass.DrawWorld(runtime, cam, viewport);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"World pass {pass} failed");
            }
            // A pass may leave batched vertices or matrices behind; the next one starts from the camera again.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(RaylibMatrix.From(cam.ViewMatrix));
        }
    }

    private static void RestoreWindowSpace(Matrix4x4 projection, Matrix4x4 modelView)
    {
        Rlgl.DrawRenderBatchActive();
        // rlgl's own framebuffer size is set once at start-up and goes stale when the window is
        // resized, while the window projection follows the new size: take the window's.
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private static void RunOverlay(IOverlayPass pass, EngineRuntime runtime, GameViewport viewport)
    {
        try
        {
            pass.DrawOverlay(runtime, viewport);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Overlay pass {pass} failed");
        }
    }

    private static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} not written: {ex.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Log.Error($"Screenshot {path} not written.");
        return ok;
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _fxaa.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        RaylibTextures.UnloadAll();
    }
}
