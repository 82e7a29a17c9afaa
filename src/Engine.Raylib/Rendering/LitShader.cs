using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// The one surface shader, drawn instanced: every instance brings its own transforms, colour,
/// emission and texture tiling, so surfaces that share a mesh and a texture go out in one draw call
/// whatever their materials. Texture × colour, lit by up to four directional lights plus ambient (or
/// unlit), emission added. The light is worked out per vertex: with diffuse light only it looks the
/// same on these shapes, and a software rasteriser pays for every instruction per vertex and pixel.
/// For the same reason all that is the same over an instance is worked out once on the processor: the
/// transform from the mesh straight to clip space, and the normal matrix (the cofactor of the
/// instance's transform: the inverse transpose up to a scale that normalizing removes, so scaled parts
/// shade right), which is zero for an unlit surface. Untextured surfaces use a variant without the
/// texture lookup. The number of lights is compiled in, so the light sum is unrolled: a loop
/// bounded by a uniform costs the software rasteriser's vertex stage several per cent of a frame.
/// The one-light programs (the usual scene) are built at start; other counts when first drawn.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxLights = 4;

    /// <summary>
    /// Floats per instance, as <see cref="InstanceVectors"/> four-float attributes from <see cref="FirstInstanceLocation"/> on:
    /// mesh to clip space (16), the normal matrix's rows with the emission's red, green and blue as their fourth
    /// values (12), colour (4), texture scale and offset (4).
    /// </summary>
    public const int InstanceFloats = 36;
    public const int InstanceVectors = InstanceFloats / 4;

    /// <summary>Where the instance attributes begin: past the position, texture coordinates, normal and colour of a mesh; all of them lie within the 16 locations every driver offers.</summary>
    public const int FirstInstanceLocation = 6;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceClip;
        layout(location = 10) in vec4 instanceNormalX;
        layout(location = 11) in vec4 instanceNormalY;
        layout(location = 12) in vec4 instanceNormalZ;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceUv;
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
            vec3 m = vec3(dot(instanceNormalX.xyz, vertexNormal), dot(instanceNormalY.xyz, vertexNormal), dot(instanceNormalZ.xyz, vertexNormal));
            float length2 = dot(m, m);
            vec3 light = vec3(1.0);
            if (length2 > 0.0)
            {
                vec3 n = m * inversesqrt(length2);
                light = ambient;
                for (int i = 0; i < LIGHT_COUNT; i++)
                    light += lightColor[i] * max(dot(n, -lightDirection[i]), 0.0);
            }
            vec3 emission = vec3(instanceNormalX.w, instanceNormalY.w, instanceNormalZ.w);
            fragTexCoord = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            // The colour is the same over an instance, so its product with the light interpolates like
            // the light alone; an untextured surface then needs no work per pixel but this one value.
        #ifdef TEXTURED
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
            fragEmission = emission;
        #else
            fragColor = vec4(instanceColor.rgb * light + emission, instanceColor.a);
        #endif
            gl_Position = instanceClip * vec4(vertexPosition, 1.0);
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

    /// <summary>One compiled variant of the shader with its uniform locations.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Ambient, LightDirection, LightColor;

        public Program(string defines)
        {
            Shader = Raylib.LoadShaderFromMemory(WithDefines(VertexSource, defines), WithDefines(FragmentSource, defines));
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
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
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
        _viewProjection = viewProjection;
        _lightCount = count;
        _uniformsVersion++;
    }

    /// <summary>Slots the scene has no light for get no colour, so they add nothing.</summary>
    private void SetUniforms(Program program, int lights)
    {
        var ambient = _ambient;
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniform(program.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        if (lights > 0)
        {
            fixed (Vector3* d = _directions) Rlgl.SetUniform(program.LightDirection, d, (int)ShaderUniformDataType.Vec3, lights);
            fixed (Vector3* c = _colors) Rlgl.SetUniform(program.LightColor, c, (int)ShaderUniformDataType.Vec3, lights);
        }
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Writes one instance's attributes at <paramref name="at"/>, for the camera of the last <see cref="Begin"/>. A glaze
    /// blended over the same lit surface mixes into its colour and emission by the glaze's alpha, which is what
    /// blending it would give.
    /// </summary>
    public void WriteInstance(Span<float> at, in Matrix4x4 localToWorld, Material material, Material? glaze = null)
    {
        // The engine's row-vector matrix, row by row, is the column-vector matrix column by column: what GL reads.
        var clip = localToWorld * _viewProjection;
        new ReadOnlySpan<float>(&clip, 16).CopyTo(at);
        var c = material.Color;
        var e = material.Emission;
        if (glaze is not null)
        {
            float a = glaze.Color.A;
            c = new Color(Mix(c.R, glaze.Color.R, a), Mix(c.G, glaze.Color.G, a), Mix(c.B, glaze.Color.B, a), c.A);
            e = new Color(Mix(e.R, glaze.Emission.R, a), Mix(e.G, glaze.Emission.G, a), Mix(e.B, glaze.Emission.B, a), e.A);
        }
        var normal = material.Lit ? NormalMatrix(localToWorld) : default;
        Row(at[16..], normal.X, e.R);
        Row(at[20..], normal.Y, e.G);
        Row(at[24..], normal.Z, e.B);
        at[28] = c.R;
        at[29] = c.G;
        at[30] = c.B;
        at[31] = c.A;
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        at[32] = scale.X;
        at[33] = scale.Y;
        at[34] = offset.X;
        at[35] = offset.Y;
    }

    private static void Row(Span<float> at, Vector3 row, float fourth)
    {
        at[0] = row.X;
        at[1] = row.Y;
        at[2] = row.Z;
        at[3] = fourth;
    }

    /// <summary>
    /// The rows of the transform's cofactor matrix over the sign of its determinant: it takes a normal to the world
    /// as the inverse transpose does, up to a length that normalizing removes, mirroring transforms too.
    /// </summary>
    internal static (Vector3 X, Vector3 Y, Vector3 Z) NormalMatrix(in Matrix4x4 m)
    {
        var a = new Vector3(m.M11, m.M12, m.M13);
        var b = new Vector3(m.M21, m.M22, m.M23);
        var c = new Vector3(m.M31, m.M32, m.M33);
        var bc = Vector3.Cross(b, c);
        var ca = Vector3.Cross(c, a);
        var ab = Vector3.Cross(a, b);
        float det = Vector3.Dot(a, bc);
        float sign = det > 0f ? 1f : det < 0f ? -1f : 0f;
        return (new Vector3(bc.X, ca.X, ab.X) * sign, new Vector3(bc.Y, ca.Y, ab.Y) * sign, new Vector3(bc.Z, ca.Z, ab.Z) * sign);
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
