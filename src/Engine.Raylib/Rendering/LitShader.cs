using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// The one surface shader, drawn instanced: every instance brings its own transform, colour,
/// emission, lit switch and texture tiling, so surfaces that share a mesh and a texture go out in one
/// draw call whatever their materials. Texture × colour, lit by up to four directional lights plus
/// ambient (or unlit), emission added. The light is worked out per vertex: with diffuse light only it
/// looks the same on these shapes, and a software rasteriser pays for every instruction per pixel.
/// Normals go through the cofactor of the instance's transform, the inverse transpose up to a scale
/// that normalizing removes, so scaled parts shade right. Untextured surfaces use a variant without
/// the texture lookup. The number of lights is compiled in, so the light sum is unrolled: a loop
/// bounded by a uniform costs the software rasteriser's vertex stage several per cent of a frame.
/// The one-light programs (the usual scene) are built at start; other counts when first drawn.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    /// <summary>Floats per instance: transform (16), colour (4), emission and lit (4), texture scale and offset (4).</summary>
    public const int InstanceFloats = 28;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceTransform;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceEmission;
        layout(location = 12) in vec4 instanceUv;
        uniform mat4 viewProjection;
        uniform vec3 ambient;
        uniform vec3 lightDirection[LIGHT_ROOM];
        uniform vec3 lightColor[LIGHT_ROOM];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec3 fragEmission;
        #endif
        void main()
        {
            vec3 light = vec3(1.0);
            if (instanceEmission.a > 0.5)
            {
                vec3 a = instanceTransform[0].xyz;
                vec3 b = instanceTransform[1].xyz;
                vec3 c = instanceTransform[2].xyz;
                mat3 cofactor = mat3(cross(b, c), cross(c, a), cross(a, b));
                vec3 n = normalize(cofactor * vertexNormal * sign(dot(a, cross(b, c))));
                light = ambient;
                for (int i = 0; i < LIGHT_COUNT; i++)
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
            }
            fragTexCoord = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            // The colour is the same over an instance, so its product with the light interpolates like
            // the light alone; an untextured surface then needs no work per pixel but this one value.
        #ifdef TEXTURED
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
            fragEmission = instanceEmission.rgb;
        #else
            fragColor = vec4(instanceColor.rgb * light + instanceEmission.rgb, instanceColor.a);
        #endif
            gl_Position = viewProjection * (instanceTransform * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec3 fragEmission;
        #endif
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord);
            finalColor = vec4(base.rgb * fragColor.rgb + fragEmission, base.a * fragColor.a);
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    /// <summary>Where the instance attributes are bound: past the position, texture coordinates, normal and colour of a mesh, within the 16 locations every driver offers.</summary>
    public const int TransformLocation = 6;
    public const int ColorLocation = 10;
    public const int EmissionLocation = 11;
    public const int UvLocation = 12;

    /// <summary>One compiled variant of the shader with its uniform locations.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ViewProjection, Ambient, LightDirection, LightColor;

        public Program(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory(WithDefines(VertexSource, defines), WithDefines(FragmentSource, defines));
            ViewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        }

        public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

        private static string WithDefines(string source, string defines) => source.Replace("#version 330\n", "#version 330\n" + defines);
    }

    /// <summary>The textured and plain programs for one number of lights, with the frame whose uniforms they hold.</summary>
    private sealed class ProgramPair
    {
        public readonly Program Textured, Plain;
        public readonly int Lights;
        public int UniformsVersion = -1;

        public ProgramPair(int lights)
        {
            Lights = lights;
            // GLSL has no arrays of length 0: a scene without lights keeps one unused slot.
            string counts = $"#define LIGHT_COUNT {lights}\n#define LIGHT_ROOM {Math.Max(lights, 1)}\n";
            Textured = new Program("#define TEXTURED\n" + counts);
            Plain = new Program(counts);
        }

        public bool IsValid => Textured.IsValid && Plain.IsValid;
    }

    private const int UsualLights = 1;

    private readonly ProgramPair?[] _pairs = new ProgramPair?[MaxLights + 1];
    private readonly Vector3[] _directions = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private Matrix4x4 _viewProjection;
    private Vector3 _ambient;
    private int _lightCount = UsualLights;
    private int _uniformsVersion;

    public LitShader() => _pairs[UsualLights] = new ProgramPair(UsualLights);

    /// <summary>False when the driver refused the shader; nothing can be drawn with it then.</summary>
    public bool IsValid => _pairs[UsualLights]!.IsValid;

    /// <summary>
    /// The program for surfaces with a texture; the white texture stands for none and skips the lookup.
    /// The programs for the current number of lights are built when first asked for and get the
    /// camera's uniforms once per <see cref="Begin"/>.
    /// </summary>
    public uint ProgramFor(uint texture)
    {
        var pair = _pairs[_lightCount];
        if (pair is null)
        {
            pair = _pairs[_lightCount] = new ProgramPair(_lightCount);
            if (!pair.IsValid) Log.Warning($"The lit surface shader for {_lightCount} lights did not compile; the one-light shader draws instead.");
        }
        // The one-light programs always compiled (or nothing is drawn): lights past the first are then left out.
        if (!pair.IsValid) pair = _pairs[UsualLights]!;
        if (pair.UniformsVersion != _uniformsVersion)
        {
            pair.UniformsVersion = _uniformsVersion;
            SetUniforms(pair.Textured, pair.Lights);
            SetUniforms(pair.Plain, pair.Lights);
        }
        return texture == Rlgl.GetTextureIdDefault() ? pair.Plain.Shader.Id : pair.Textured.Shader.Id;
    }

    /// <summary>Takes the scene's lights and the camera's view and projection for the camera about to draw.</summary>
    public void Begin(RenderWorld world, Matrix4x4 viewProjection)
    {
        int count = 0;
        Array.Clear(_colors);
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
        _ambient = new Vector3(a.R, a.G, a.B);
        _viewProjection = RaylibMatrix.From(viewProjection);
        _lightCount = count;
        _uniformsVersion++;
    }

    /// <summary>Slots the scene has no light for get no colour, so they add nothing.</summary>
    private void SetUniforms(Program program, int lights)
    {
        var ambient = _ambient;
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.ViewProjection, _viewProjection);
        Rlgl.SetUniform(program.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        if (lights > 0)
        {
            fixed (Vector3* d = _directions) Rlgl.SetUniform(program.LightDirection, d, (int)ShaderUniformDataType.Vec3, lights);
            fixed (Vector3* c = _colors) Rlgl.SetUniform(program.LightColor, c, (int)ShaderUniformDataType.Vec3, lights);
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Writes one instance's attributes at <paramref name="at"/>. A glaze blended over the same lit
    /// surface mixes into its colour and emission by the glaze's alpha, which is what blending it would give.
    /// </summary>
    public static void WriteInstance(Span<float> at, Matrix4x4 localToWorld, Material material, Material? glaze = null)
    {
        // The engine's row-vector matrix, row by row, is the column-vector matrix column by column: what GL reads.
        new ReadOnlySpan<float>(&localToWorld, 16).CopyTo(at);
        var c = material.Color;
        var e = material.Emission;
        if (glaze is not null)
        {
            float a = glaze.Color.A;
            c = new Color(Mix(c.R, glaze.Color.R, a), Mix(c.G, glaze.Color.G, a), Mix(c.B, glaze.Color.B, a), c.A);
            e = new Color(Mix(e.R, glaze.Emission.R, a), Mix(e.G, glaze.Emission.G, a), Mix(e.B, glaze.Emission.B, a), e.A);
        }
        at[16] = c.R;
        at[17] = c.G;
        at[18] = c.B;
        at[19] = c.A;
        at[20] = e.R;
        at[21] = e.G;
        at[22] = e.B;
        at[23] = material.Lit ? 1f : 0f;
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        at[24] = scale.X;
        at[25] = scale.Y;
        at[26] = offset.X;
        at[27] = offset.Y;
    }

    private static float Mix(float under, float over, float alpha) => under + (over - under) * alpha;

    public static Raylib_cs.Color ToRaylib(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    public void Dispose()
    {
        foreach (var pair in _pairs)
        {
            if (pair is null) continue;
            Raylib.UnloadShader(pair.Textured.Shader);
            Raylib.UnloadShader(pair.Plain.Shader);
        }
    }
}
