using System.Numerics;
using MergeLanes.Engine.RaylibBackend.Ui;
using Raylib_cs;
using EngineTexture = MergeLanes.Engine.Texture2D;

namespace MergeLanes.Engine.RaylibBackend.Particles;

/// <summary>
/// Draws every live particle as a quad facing the camera (built from the camera's right and up),
/// after the scene's surfaces: depth-tested against them but not writing depth, blended by alpha
/// or added, textured with the emitter's image or a soft round dot.
/// </summary>
public sealed class ParticlePass : IWorldPass, IDisposable
{
    // Quads per Begin/End, kept well inside one render batch.
    private const int QuadsPerChunk = 512;

    private static readonly Lazy<EngineTexture> s_softDot = new(MakeSoftDot);

    private readonly UiTextures _textures = new();
    private bool _softDotUploaded;

    public int Order { get; init; } = 100;

    /// <summary>The image of emitters without one of their own.</summary>
    public static EngineTexture SoftDot => s_softDot.Value;

    public void DrawWorld(EngineRuntime runtime, Camera camera, GameViewport viewport)
    {
        // Made and uploaded with the first frame drawn, not by the first emitter that needs it (a battle's first blow).
        if (!_softDotUploaded)
        {
            _textures.Get(SoftDot);
            _softDotUploaded = true;
        }
        var emitters = runtime.GetSystem<ParticleWorld>().Emitters;
        if (emitters.LiveCount == 0) return;

        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var emitter in emitters)
            {
                if ((camera.CullingMask & (1 << emitter.GameObject.Layer)) == 0) continue;
                if (emitter.ParticleCount == 0) continue;
                DrawEmitter(emitter, right, up);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawEmitter(ParticleEmitter emitter, Vector3 right, Vector3 up)
    {
        var texture = _textures.Get(emitter.Texture ?? SoftDot);
        bool local = emitter.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? emitter.Transform.LocalToWorldMatrix : Matrix4x4.Identity;

        // rlgl draws what it holds before the blend mode changes and starts a draw of its own at a new texture, so
        // emitters of one look in a row share a draw: a software rasteriser pays for every draw, not for every quad.
        Rlgl.SetBlendMode(emitter.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var particles = emitter.Particles;
        for (int start = 0; start < particles.Length; start += QuadsPerChunk)
        {
            int end = Math.Min(particles.Length, start + QuadsPerChunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i++) Quad(in particles[i], local, toWorld, right, up);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Quad(in Particle p, bool local, in Matrix4x4 toWorld, Vector3 right, Vector3 up)
    {
        if (p.Size <= 0f || p.Color.A <= 0f) return;
        var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
        float half = p.Size * 0.5f;
        var r = right;
        var u = up;
        if (p.Rotation != 0f)
        {
            float a = p.Rotation * Mathf.Deg2Rad;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            r = right * c + up * s;
            u = up * c - right * s;
        }
        r *= half;
        u *= half;
        Rlgl.Color4ub(Byte(p.Color.R), Byte(p.Color.G), Byte(p.Color.B), Byte(p.Color.A));
        Vertex(center - r + u, 0f, 0f);
        Vertex(center - r - u, 0f, 1f);
        Vertex(center + r - u, 1f, 1f);
        Vertex(center + r + u, 1f, 0f);
    }

    private static void Vertex(Vector3 v, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static EngineTexture MakeSoftDot()
    {
        const int n = 32;
        var tex = new EngineTexture("SoftDot", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float k = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                tex.SetPixel(x, y, Color.White.WithAlpha(k * k * (3f - 2f * k)));
            }
        tex.Apply();
        return tex;
    }

    public void Dispose() => _textures.Dispose();
}
