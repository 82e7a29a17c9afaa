/*
 * Keeps one uploaded copy per engine mesh, cached in the mesh's own BackendHandle, so a draw finds
 * it without a lookup table. TryGet compares the handle's owner and version with the present ones
 * and calls Upload only on a mismatch, unloading a stale copy of its own first. Each handle made
 * is also listed here, and Dispose frees the buffers through that list.
 */
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first draw and again when the mesh's version changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Handle
    {
        public RlMesh Mesh;
        /// <summary>
        /// The mesh version last tried, stored even when the upload was refused: a broken mesh is
        /// checked and warned about once per version, not on every draw.
        /// </summary>
        public int Version;
        public bool Uploaded;
        public GpuMeshes? Owner;
    }

    private readonly List<Handle> _handles = new();

    /// <summary>The uploaded copy; false for meshes with nothing to draw or broken index data.</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        // A handle from another (closed) renderer points at freed buffers: upload again.
        if (mesh.BackendHandle is not Handle handle || handle.Owner != this)
        {
            handle = new Handle { Version = mesh.Version, Owner = this };
            mesh.BackendHandle = handle;
            _handles.Add(handle);
            Upload(handle, mesh);
        }
        else if (handle.Version != mesh.Version)
        {
            Unload(handle);
            handle.Version = mesh.Version;
            Upload(handle, mesh);
        }
        gpu = handle.Mesh;
        return handle.Uploaded;
    }

    private static void Upload(Handle handle, Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        // Returning early leaves Uploaded false, which TryGet passes on as its result.
        if (vertices.Length == 0 || indices.Length < 3) return;
        for (int i = 0; i < indices.Length; i++)
        {
            if (indices[i] < vertices.Length) continue;
            // Out-of-range indices make the GPU read past the buffers; draw nothing instead.
            Log.Warning($"Mesh '{mesh.Name}' has an index {indices[i]} past its {vertices.Length} vertices; it is not drawn.");
            return;
        }

        // Integer division drops an incomplete last triangle: 7 indices give 2 triangles, and 6
        // indices are copied below.
        var m = new RlMesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
        // These arrays come from Raylib's allocator because UnloadMesh later frees them with its
        // counterpart; managed memory must not be put here.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        fixed (System.Numerics.Vector3* src = vertices)
            Buffer.MemoryCopy(src, m.Vertices, vertices.Length * 12L, vertices.Length * 12L);
        // Normals and texture coordinates are copied only when there is one per vertex; otherwise
        // the pointer stays null and the copy below, which reads a full vertex count, is skipped.
        if (mesh.Normals.Length == vertices.Length)
        {
            m.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
            fixed (System.Numerics.Vector3* src = mesh.Normals)
                Buffer.MemoryCopy(src, m.Normals, vertices.Length * 12L, vertices.Length * 12L);
        }
        if (mesh.Uvs.Length == vertices.Length)
        {
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices.Length * 2 * sizeof(float)));
            fixed (System.Numerics.Vector2* src = mesh.Uvs)
                Buffer.MemoryCopy(src, m.TexCoords, vertices.Length * 8L, vertices.Length * 8L);
        }
        int indexCount = m.TriangleCount * 3;
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        fixed (ushort* src = indices)
            Buffer.MemoryCopy(src, m.Indices, indexCount * 2L, indexCount * 2L);
        Raylib.UploadMesh(ref m, false);
        handle.Mesh = m;
        handle.Uploaded = true;
    }

    private static void Unload(Handle handle)
    {
        // Resetting the handle makes a second call do nothing, so buffers are not freed twice.
        if (!handle.Uploaded) return;
        Raylib.UnloadMesh(handle.Mesh);
        handle.Mesh = default;
        handle.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var h in _handles) Unload(h);
        _handles.Clear();
    }
}
