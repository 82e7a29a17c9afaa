using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// The one surface shader: texture × colour, lit by up to four directional lights plus ambient
/// (or unlit), emission added. Normals come from Raylib's normal matrix, so scaled objects shade right.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform float lit;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec3 lightDirection[4];
        uniform vec3 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 rgb = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient;
                for (int i = 0; i < 4; i++)
                {
                    if (i >= lightCount) break;
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
                }
                rgb *= light;
            }
            finalColor = vec4(rgb + emission.rgb, base.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _uvTransform, _emission, _lit, _ambient, _lightCount, _lightDirection, _lightColor;
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private RlMaterial _material;

    public LitShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _uvTransform = Raylib.GetShaderLocation(_shader, "uvTransform");
        _emission = Raylib.GetShaderLocation(_shader, "emission");
        _lit = Raylib.GetShaderLocation(_shader, "lit");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _lightDirection = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>False when the driver refused the shader (Raylib then falls back to its default one).</summary>
    public bool IsValid => _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Sets the scene's lights for the camera about to draw.</summary>
    public void SetLights(RenderWorld world)
    {
        int count = 0;
        var lights = world.Lights;
        for (int i = 0; i < lights.Count && count < MaxLights; i++)
        {
            var light = lights[i];
            if (light is null || !light.IsActiveAndEnabled) continue;
            _directions[count] = Vector3.Normalize(light.Transform.Forward);
            var c = light.Color;
            _colors[count] = new Vector3(c.R, c.G, c.B) * light.Intensity;
            count++;
        }
        var a = world.AmbientColor;
        var ambient = new Vector3(a.R, a.G, a.B);
        Raylib.SetShaderValue(_shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightCount, &count, ShaderUniformDataType.Int);
        if (count == 0) return;
        fixed (Vector3* d = _directions) Raylib.SetShaderValueV(_shader, _lightDirection, d, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = _colors) Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec3, count);
    }

    /// <summary>Draws a mesh with one engine material.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Material material, Matrix4x4 localToWorld)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = RaylibTextures.Get(material.MainTexture);
        map->Color = ToRaylib(material.Color);
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        var uv = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        Raylib.SetShaderValue(_shader, _uvTransform, &uv, ShaderUniformDataType.Vec4);
        var e = material.Emission;
        var emission = new Vector4(e.R, e.G, e.B, e.A);
        Raylib.SetShaderValue(_shader, _emission, &emission, ShaderUniformDataType.Vec4);
        float lit = material.Lit ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _lit, &lit, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, _material, RaylibMatrix.From(localToWorld));
    }

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        // The material's maps belong to Raylib; its shader is freed here, not by UnloadMaterial.
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
