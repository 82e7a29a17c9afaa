/*
 * Queues one textured quad per sprite in list order, which nothing here sorts, then flushes the
 * batch. Draw holds the culling and depth state for the whole list. DrawOne applies one SpriteTrim
 * box to both texture coordinates and corners, so trimming does not shift or stretch the image.
 */
using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>Draws sprites as quads in their object's local x-y plane through Raylib's batch, seen from both sides, trimmed to their opaque part.</summary>
internal static class SpriteQuads
{
    public static void Draw(IReadOnlyList<SpriteDraw> sprites)
    {
        if (sprites.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < sprites.Count; i++) DrawOne(sprites[i].Renderer);
        // Batched quads are drawn with the state at flush time, so this must come before culling
        // and depth writes are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawOne(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var trim = SpriteTrim.Of(sprite);
        // A fully transparent sprite stops here, before its texture is uploaded.
        if (trim.IsEmpty) return;
        var texture = sprite.Texture;
        var gpu = RaylibTextures.Get(texture);
        float tw = Math.Max(1, texture.Width), th = Math.Max(1, texture.Height);
        var rect = sprite.Rect;
        // Trim fractions are of the sprite's region: X 32, width 64, X0 0.25 and texture width 128
        // give u0 = 48 / 128 = 0.375.
        float u0 = (rect.X + rect.Width * trim.X0) / tw, u1 = (rect.X + rect.Width * trim.X1) / tw;
        float v0 = (rect.Y + rect.Height * trim.Y0) / th, v1 = (rect.Y + rect.Height * trim.Y1) / th;

        var m = renderer.Transform.LocalToWorldMatrix;
        float w = renderer.Size.X, h = renderer.Size.Y;
        // The object's origin is the untrimmed sprite's centre: width 2 and X0 0.25 give -0.5.
        float x0 = w * (trim.X0 - 0.5f), x1 = w * (trim.X1 - 0.5f);
        float y0 = h * (trim.Y0 - 0.5f), y1 = h * (trim.Y1 - 0.5f);
        var bl = Vector3.Transform(new Vector3(x0, y0, 0), m);
        var br = Vector3.Transform(new Vector3(x1, y0, 0), m);
        var tr = Vector3.Transform(new Vector3(x1, y1, 0), m);
        var tl = Vector3.Transform(new Vector3(x0, y1, 0), m);
        var c = LitShader.ToRaylib(renderer.Color);

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
