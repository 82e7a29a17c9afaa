// The floor the game's window is compared with: plain Raylib-cs, no engine, drawing figures of six
// lit meshes each (a body, a head, two arms, two legs) with one DrawMesh per mesh, uncapped, at the
// game's window size. For each figure count asked for it prints the median and 95th-percentile frame time.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The attribute and uniform names are the ones raylib looks up by default when it loads a shader;
// a renamed one would no longer be filled in by DrawMesh. Normals go through matNormal because the
// parts are scaled unevenly.
const string vertex = """
    #version 330
    in vec3 vertexPosition;
    in vec3 vertexNormal;
    uniform mat4 mvp;
    uniform mat4 matNormal;
    out vec3 fragNormal;
    void main()
    {
        fragNormal = mat3(matNormal) * vertexNormal;
        gl_Position = mvp * vec4(vertexPosition, 1.0);
    }
    """;
// Light runs from 0.45 on faces turned away to 1.2 on faces square to the light, where bright
// colours clip at full. colDiffuse carries the material's albedo colour.
const string fragment = """
    #version 330
    in vec3 fragNormal;
    uniform vec4 colDiffuse;
    out vec4 finalColor;
    void main()
    {
        float light = 0.45 + 0.75 * max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, -0.5))), 0.0);
        finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
    }
    """;

var counts = new List<int> { 40 };
int frames = 300, warmup = 60;
// Arguments are taken in pairs of name and value, hence the step of two.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--figures": counts = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine("usage: MergeLanes.Floor [--figures N[,N...]] [--frames N] [--warmup N]"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Merge Lanes floor");
// Zero means no target rate, so EndDrawing adds no sleep to the measured time.
Raylib.SetTargetFPS(0);
var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
var cube = Raylib.GenMeshCube(1, 1, 1);
var sphere = Raylib.GenMeshSphere(0.5f, 16, 12);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var camera = new Camera3D(new Vector3(0, 9, -9), new Vector3(0, 0, 2.5f), Vector3.UnitY, 50, CameraProjection.Perspective);

// Per figure: its place, then its six parts as (mesh, offset, size).
(bool Sphere, Vector3 At, Vector3 Size)[] parts =
{
    (false, new(0, 0.75f, 0), new(0.4f, 0.45f, 0.28f)),
    (true, new(0, 1.2f, 0), new(0.4f, 0.4f, 0.4f)),
    (false, new(-0.28f, 0.75f, 0), new(0.11f, 0.4f, 0.12f)),
    (false, new(0.28f, 0.75f, 0), new(0.11f, 0.4f, 0.12f)),
    (false, new(-0.1f, 0.25f, 0), new(0.14f, 0.5f, 0.15f)),
    (false, new(0.1f, 0.25f, 0), new(0.14f, 0.5f, 0.15f)),
};
Color[] colours = { new(61, 127, 240, 255), new(224, 58, 58, 255), new(63, 191, 74, 255), new(242, 207, 46, 255) };

foreach (int figures in counts)
{
    // Five columns like the lanes, as many rows as the figures need, all in view.
    int rows = Math.Max(1, (figures + 4) / 5);
    // The rows share ten units of depth: 40 figures make 8 rows 1.25 apart, from z = -2 to 6.75.
    float depth = 10f / rows;
    var samples = new List<double>(frames);
    long last = 0;
    TimeSpan cpuStart = TimeSpan.Zero, cpuEnd = TimeSpan.Zero;
    double mainStart = 0, mainEnd = 0;
    int triangles = 0, calls = 0;
    for (int frame = 0; frame < warmup + frames && !Raylib.WindowShouldClose(); frame++)
    {
        float sway = frame * 0.05f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(135, 189, 237, 255));
        Raylib.BeginMode3D(camera);
        // Reset on each frame, so the printed counts are those of one frame: 40 figures of six
        // parts make 240 draw calls.
        triangles = calls = 0;
        for (int f = 0; f < figures; f++)
        {
            // Columns run from x = -3.2 to 3.2. Figure 7 of 40 is in column 2, row 1, so it stands
            // at x = 0, z = -0.75.
            var place = new Vector3((f % 5 - 2) * 1.6f, 0, (f / 5) * depth - 2f);
            var turn = Matrix4x4.CreateRotationY(MathF.Sin(sway + f) * 0.3f);
            for (int p = 0; p < parts.Length; p++)
            {
                var (isSphere, at, size) = parts[p];
                // System.Numerics applies the leftmost matrix first: size the part, move it to its
                // offset, turn it about the figure's own axis, then place the figure. Turning
                // after placing would swing the figure around the scene's origin.
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at) * turn * Matrix4x4.CreateTranslation(place);
                // Maps is a native pointer, hence unsafe. DrawMesh reads the colour when called,
                // so it has to be set before each draw.
                unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = colours[(f + p) % colours.Length]; }
                var mesh = isSphere ? sphere : cube;
                // Numerics keeps translation in the fourth row, while raylib expects it in the
                // fourth column.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
                calls++;
                triangles += mesh.TriangleCount;
            }
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        long now = Stopwatch.GetTimestamp();
        // A sample is the time between the ends of two frames, so frame number warmup serves just
        // as the starting point. With the defaults, 300 frames give 299 samples.
        if (frame > warmup) samples.Add((now - last) * 1000.0 / Stopwatch.Frequency);
        if (frame >= warmup)
        {
            // Every thread of the process, as the game's bench counts it.
            using var self = Process.GetCurrentProcess();
            cpuEnd = self.TotalProcessorTime;
            mainEnd = ThreadCpuMilliseconds();
            // The processor clocks start at the end of the same frame as the first sample, so
            // their totals cover exactly the sampled frames and can be divided by samples.Count.
            if (frame == warmup)
            {
                cpuStart = cpuEnd;
                mainStart = mainEnd;
            }
        }
        last = now;
    }
    samples.Sort();
    // Needs the sorted list. With 299 samples the median is index 149, the exact middle, and p95
    // is index 284; Min keeps the index inside the list when p is 1.
    double Percentile(double p) => samples.Count == 0 ? 0 : samples[(int)Math.Min(samples.Count - 1, Math.Floor(p * samples.Count))];
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "floor: median {0:0.00} ms, p95 {1:0.00} ms, cpu {6:0.00} ms, main {7:0.00} ms, draw calls {2}, triangles {3}, figures {4}, frames {5}",
        Percentile(0.5), Percentile(0.95), calls, triangles, figures, samples.Count,
        samples.Count > 0 ? (cpuEnd - cpuStart).TotalMilliseconds / samples.Count : 0,
        samples.Count > 0 ? (mainEnd - mainStart) / samples.Count : 0));
}

// Meshes and shader live in the GL context, so they are released before CloseWindow destroys it.
Raylib.UnloadMesh(cube);
Raylib.UnloadMesh(sphere);
Raylib.UnloadShader(shader);
Raylib.CloseWindow();
return 0;

// The main thread's processor time, apart from the rasteriser's threads.
static double ThreadCpuMilliseconds() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

// Returns 0 on success and fills in the time; on failure the caller reports 0 ms.
[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, out TimeSpec time);

/// <summary>
/// The C function writes straight into this struct, so field order and sizes must match its own:
/// two 64-bit numbers, seconds first. 2 s and 500,000,000 ns become 2500 ms.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
struct TimeSpec
{
    public long Seconds;
    public long Nanoseconds;
}
