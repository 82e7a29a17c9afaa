using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws a list of mesh draws as few instanced calls, batched as <see cref="InstanceBatches"/> groups
/// them: every batch's per-instance attributes lie side by side in one instance buffer that lives as
/// long as the renderer and is refreshed in place (raylib's own instanced draw makes and frees a buffer
/// per call, which costs most of what instancing saves).
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Stride = LitShader.InstanceFloats * sizeof(float);

    private readonly InstanceBatches _batches = new();
    private readonly GpuMeshes _meshes;
    private readonly LitShader _shader;
    private float[] _instances = new float[256 * LitShader.InstanceFloats];
    private uint _buffer;
    private int _bufferFloats;

    public MeshBatcher(GpuMeshes meshes, LitShader shader)
    {
        _meshes = meshes;
        _shader = shader;
    }

    /// <summary>Draw calls and triangles since the counters were last reset.</summary>
    public int DrawCalls { get; set; }
    public int Triangles { get; set; }

    /// <param name="room">The most draws a list can hold (<see cref="DrawList.Room"/>): the buffers are sized for it, so that more
    /// draws in view later grow nothing.</param>
    public void Draw(DrawSequence draws, bool keepOrder, int room = 0)
    {
        if (draws.Count == 0) return;
        _batches.Build(draws, keepOrder, room);
        Fill(draws, Math.Max(room, draws.Count));
        Upload(_instances.AsSpan(0, _batches.InstanceCount * LitShader.InstanceFloats));

        Rlgl.ActiveTextureSlot(0);
        uint program = 0;
        for (int b = 0; b < _batches.Count; b++)
        {
            ref readonly var batch = ref _batches[b];
            // Meshes with nothing to draw or broken index data have no GPU copy.
            if (!_meshes.TryGet(batch.Mesh, out var gpu)) continue;
            uint texture = RaylibTextures.Get(batch.Texture).Id;
            uint wanted = _shader.ProgramFor(texture);
            if (wanted != program) Rlgl.EnableShader(program = wanted);
            DrawBatch(gpu, texture, batch.Start, batch.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Fill(DrawSequence draws, int room)
    {
        int floats = room * LitShader.InstanceFloats;
        if (_instances.Length < floats) _instances = new float[Math.Max(floats, _instances.Length * 2)];
        var span = _instances.AsSpan();
        for (int i = 0; i < draws.Count; i++)
        {
            ref readonly var d = ref draws.At(i);
            _shader.WriteInstance(span.Slice(_batches.SlotOf(i) * LitShader.InstanceFloats, LitShader.InstanceFloats), d.LocalToWorld, d.Material, d.Glaze);
        }
    }

    private void Upload(ReadOnlySpan<float> instances)
    {
        int floats = instances.Length;
        if (floats > _bufferFloats)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferFloats = Math.Max(floats, _bufferFloats * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferFloats * sizeof(float), true);
        }
        fixed (float* data = instances) Rlgl.UpdateVertexBuffer(_buffer, data, floats * sizeof(float), 0);
    }

    private void DrawBatch(in Raylib_cs.Mesh mesh, uint texture, int start, int count)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexBuffer(_buffer);
        int offset = start * Stride;
        for (int v = 0; v < LitShader.InstanceVectors; v++)
            Attribute(LitShader.FirstInstanceLocation + v, offset + v * 4 * sizeof(float));
        int indices = mesh.TriangleCount * 3;
        Rlgl.DrawVertexArrayElementsInstanced(0, indices, null, count);
        // The mesh's vertex array keeps attribute state: leave it as the mesh alone describes it.
        for (int v = 0; v < LitShader.InstanceVectors; v++) Rlgl.DisableVertexAttribute((uint)(LitShader.FirstInstanceLocation + v));
        DrawCalls++;
        Triangles += mesh.TriangleCount * count;
    }

    private static void Attribute(int location, int offset)
    {
        uint index = (uint)location;
        Rlgl.SetVertexAttribute(index, 4, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
        _bufferFloats = 0;
    }
}
