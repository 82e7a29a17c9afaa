using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// Draws a list of mesh draws as few instanced calls: draws that share a mesh and a texture become
/// one batch, their per-instance attributes written side by side into one instance buffer that lives
/// as long as the renderer and is refreshed in place (raylib's own instanced draw makes and frees a
/// buffer per call, which costs most of what instancing saves). Batches keep the order of their first
/// draw and their draws keep the list's order; with <c>keepOrder</c> only neighbouring draws are
/// batched, so blending sees the list's order exactly. Without it, large meshes (the ground, a road)
/// go in batches of their own drawn after the rest: what stands on them is then already in the depth
/// buffer, and their hidden pixels are rejected before they are shaded.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Stride = LitShader.InstanceFloats * sizeof(float);

    /// <summary>Bounding radius in world units from which a mesh counts as large.</summary>
    public const float LargeReach = 4f;

    private struct Batch
    {
        public Raylib_cs.Mesh Mesh;
        public uint Texture;
        public int Start;
        public int Count;
    }

    private readonly record struct LargeDraw(float Reach, int Index);

    private readonly List<LargeDraw> _large = new();
    private readonly GpuMeshes _meshes;
    private readonly LitShader _shader;
    private readonly Dictionary<(uint Vao, uint Texture, bool Large), int> _batchOf = new();
    private Batch[] _batches = new Batch[64];
    private int _batchCount;
    private int[] _drawBatch = new int[256];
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
    public void Draw(IReadOnlyList<MeshDraw> draws, bool keepOrder, int room = 0)
    {
        if (draws.Count == 0) return;
        Reserve(Math.Max(room, draws.Count));
        Group(draws, keepOrder);
        if (_batchCount == 0) return;
        Fill(draws);
        Upload(_batches[_batchCount - 1].Start + _batches[_batchCount - 1].Count);

        Rlgl.ActiveTextureSlot(0);
        uint program = 0;
        for (int b = 0; b < _batchCount; b++)
        {
            uint wanted = _shader.ProgramFor(_batches[b].Texture);
            if (wanted != program) Rlgl.EnableShader(program = wanted);
            DrawBatch(_batches[b]);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Reserve(int draws)
    {
        if (_drawBatch.Length < draws) _drawBatch = new int[Math.Max(draws, _drawBatch.Length * 2)];
        int floats = draws * LitShader.InstanceFloats;
        if (_instances.Length < floats) _instances = new float[Math.Max(floats, _instances.Length * 2)];
        if (_large.Capacity < draws) _large.Capacity = draws;
    }

    /// <summary>Assigns every drawable draw to a batch and counts the batches' sizes.</summary>
    private void Group(IReadOnlyList<MeshDraw> draws, bool keepOrder)
    {
        _batchOf.Clear();
        _batchCount = 0;
        _large.Clear();
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!keepOrder && d.Reach >= LargeReach) _large.Add(new LargeDraw(d.Reach, i));
            else _drawBatch[i] = Assign(d, keepOrder, large: false);
        }
        // Smaller first: the road before the ground it lies on.
        CollectionsMarshal.AsSpan(_large).Sort(static (a, b) => a.Reach.CompareTo(b.Reach));
        for (int j = 0; j < _large.Count; j++)
        {
            int i = _large[j].Index;
            _drawBatch[i] = Assign(draws[i], keepOrder, large: true);
        }
        int start = 0;
        for (int b = 0; b < _batchCount; b++)
        {
            _batches[b].Start = start;
            start += _batches[b].Count;
            _batches[b].Count = 0;
        }
    }

    private int Assign(in MeshDraw d, bool keepOrder, bool large)
    {
        if (!_meshes.TryGet(d.Mesh, out var gpu)) return -1;
        uint texture = RaylibTextures.Get(d.Material.MainTexture).Id;
        var key = (gpu.VaoId, texture, large);
        int b;
        if (keepOrder)
        {
            b = _batchCount - 1;
            if (b < 0 || _batches[b].Mesh.VaoId != gpu.VaoId || _batches[b].Texture != texture) b = NewBatch(gpu, texture);
        }
        else if (!_batchOf.TryGetValue(key, out b))
        {
            b = NewBatch(gpu, texture);
            _batchOf[key] = b;
        }
        _batches[b].Count++;
        return b;
    }

    private int NewBatch(Raylib_cs.Mesh mesh, uint texture)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
        _batches[_batchCount] = new Batch { Mesh = mesh, Texture = texture };
        return _batchCount++;
    }

    private void Fill(IReadOnlyList<MeshDraw> draws)
    {
        var span = _instances.AsSpan();
        for (int i = 0; i < draws.Count; i++)
        {
            int b = _drawBatch[i];
            if (b < 0) continue;
            ref var batch = ref _batches[b];
            int slot = batch.Start + batch.Count++;
            var d = draws[i];
            _shader.WriteInstance(span.Slice(slot * LitShader.InstanceFloats, LitShader.InstanceFloats), d.Renderer.Transform.LocalToWorldMatrix, d.Material, d.Glaze);
        }
    }

    private void Upload(int instances)
    {
        int floats = instances * LitShader.InstanceFloats;
        if (floats > _bufferFloats)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferFloats = Math.Max(floats, _bufferFloats * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferFloats * sizeof(float), true);
        }
        fixed (float* data = _instances) Rlgl.UpdateVertexBuffer(_buffer, data, floats * sizeof(float), 0);
    }

    private void DrawBatch(in Batch batch)
    {
        if (!Rlgl.EnableVertexArray(batch.Mesh.VaoId)) return;
        Rlgl.EnableTexture(batch.Texture);
        Rlgl.EnableVertexBuffer(_buffer);
        int offset = batch.Start * Stride;
        for (int v = 0; v < LitShader.InstanceVectors; v++)
            Attribute(LitShader.FirstInstanceLocation + v, offset + v * 4 * sizeof(float));
        int indices = batch.Mesh.TriangleCount * 3;
        Rlgl.DrawVertexArrayElementsInstanced(0, indices, null, batch.Count);
        // The mesh's vertex array keeps attribute state: leave it as the mesh alone describes it.
        for (int v = 0; v < LitShader.InstanceVectors; v++) Rlgl.DisableVertexAttribute((uint)(LitShader.FirstInstanceLocation + v));
        DrawCalls++;
        Triangles += batch.Mesh.TriangleCount * batch.Count;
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
