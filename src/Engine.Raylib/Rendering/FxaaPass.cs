using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// Smooths the 3D view's jagged edges after it is drawn: the cameras draw into a texture the size of
/// the game area, which is then copied into the window through a fast approximate anti-aliasing
/// filter. Flat areas cost five texture reads a pixel and come out unchanged; only where the
/// brightness changes sharply does the filter blend along the edge. Much cheaper than multisampling
/// on a software rasteriser, which shades every pixel several times.
/// </summary>
internal sealed unsafe class FxaaPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        const float EDGE_MIN = 1.0 / 16.0;
        const float REDUCE_MUL = 1.0 / 8.0;
        const float REDUCE_MIN = 1.0 / 128.0;
        const float SPAN_MAX = 8.0;
        float Luma(ivec2 at) { return dot(texelFetch(texture0, at, 0).rgb, LUMA); }
        void main()
        {
            // Unfiltered reads for the neighbourhood: cheaper than filtered ones, and exact at whole texels.
            ivec2 at = ivec2(fragTexCoord / texel);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 m = texelFetch(texture0, at, 0).rgb;
            float lumaNW = Luma(clamp(at + ivec2(-1, -1), ivec2(0), last));
            float lumaNE = Luma(clamp(at + ivec2(1, -1), ivec2(0), last));
            float lumaSW = Luma(clamp(at + ivec2(-1, 1), ivec2(0), last));
            float lumaSE = Luma(clamp(at + ivec2(1, 1), ivec2(0), last));
            float lumaM = dot(m, LUMA);
            float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
            float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
            if (lumaMax - lumaMin < max(EDGE_MIN, lumaMax * 0.125))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
            float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * REDUCE_MUL, REDUCE_MIN);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SPAN_MAX), vec2(SPAN_MAX)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                     + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lumaB = dot(b, LUMA);
            finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? a : b, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private bool _hasTarget;

    public FxaaPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool IsValid => _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Starts drawing into the texture, made again when the game area changed size.</summary>
    public void Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _hasTarget = true;
        }
        Raylib.BeginTextureMode(_target);
    }

    public static void EndTarget() => Raylib.EndTextureMode();

    /// <summary>Copies the texture into the game area of the window through the filter.</summary>
    public void Present(GameViewport viewport)
    {
        var texture = _target.Texture;
        var texel = new Vector2(1f / texture.Width, 1f / texture.Height);
        Raylib.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom row first: read them upside down.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Raylib.UnloadShader(_shader);
    }
}
