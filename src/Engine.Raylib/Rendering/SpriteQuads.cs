using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>Draws sprites as quads in their object's local x-y plane through Raylib's batch, seen from both sides.</summary>
internal static class SpriteQuads
{
    public static void Draw(IReadOnlyList<SpriteDraw> sprites)
    {
        if (sprites.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < sprites.Count; i++) DrawOne(sprites[i].Renderer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawOne(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var texture = sprite.Texture;
        var gpu = RaylibTextures.Get(texture);
        float tw = Math.Max(1, texture.Width), th = Math.Max(1, texture.Height);
        var rect = sprite.Rect;
        float u0 = rect.X / tw, u1 = (rect.X + rect.Width) / tw;
        float v0 = rect.Y / th, v1 = (rect.Y + rect.Height) / th;

        var m = renderer.Transform.LocalToWorldMatrix;
        float hx = renderer.Size.X * 0.5f, hy = renderer.Size.Y * 0.5f;
        var bl = Vector3.Transform(new Vector3(-hx, -hy, 0), m);
        var br = Vector3.Transform(new Vector3(hx, -hy, 0), m);
        var tr = Vector3.Transform(new Vector3(hx, hy, 0), m);
        var tl = Vector3.Transform(new Vector3(-hx, hy, 0), m);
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
