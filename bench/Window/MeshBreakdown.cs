/*
 * Prints what the scene holds at the moment of the call, read from the runtime's rendering lists
 * without changing them. It first totals active mesh renderers by mesh name, then builds a draw
 * list for the main camera to show what is really sent, so the two tables can be compared. Sprites
 * by name and size and a list of strongly scaled meshes follow.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.WindowBench;

/// <summary>Which meshes and materials the scene draws, with their draw and triangle counts: where to look first.</summary>
public static class MeshBreakdown
{
    public static void Print(EngineRuntime runtime, TextWriter output)
    {
        var byMesh = new Dictionary<string, (int Draws, int Triangles)>();
        var pairs = new HashSet<(Mesh, Material)>();
        var materials = new HashSet<Material>();
        foreach (var r in runtime.Rendering.Meshes)
        {
            // Inactive renderers and those without a mesh draw nothing, so they are kept out of
            // the totals.
            if (r is null || r.Mesh is null || !r.IsActiveAndEnabled) continue;
            foreach (var m in r.SharedMaterials)
            {
                if (m is null) continue;
                pairs.Add((r.Mesh, m));
                materials.Add(m);
                byMesh.TryGetValue(r.Mesh.Name, out var c);
                // Each material counts as a draw of the whole mesh: 36 indices with two materials
                // add 2 draws and 24 triangles. A name not seen yet starts from the (0, 0) that
                // TryGetValue leaves in c. Meshes sharing a name share a row.
                byMesh[r.Mesh.Name] = (c.Draws + 1, c.Triangles + r.Mesh.Indices.Length / 3);
            }
        }
        output.WriteLine($"breakdown: {pairs.Count} mesh and material pairs, {materials.Count} materials");
        foreach (var (name, c) in byMesh.OrderByDescending(p => p.Value.Triangles))
            output.WriteLine($"  {name,-24} draws {c.Draws,5}  triangles {c.Triangles,7}");
        // What the draw list sends after culling and the choice of coarser stand-ins, for the main camera.
        if (Camera.Main is { } camera)
        {
            var list = new DrawList();
            list.Build(runtime.Rendering, camera, 540f / 960f, 960);
            var chosen = new Dictionary<string, (int Draws, int Triangles)>();
            foreach (var d in list.Opaque.Concat(list.Transparent))
            {
                // The triangle count is part of the key, so versions of a mesh with the same name
                // but different detail get rows of their own.
                string key = $"{d.Mesh.Name} {d.Mesh.Indices.Length / 3}";
                chosen.TryGetValue(key, out var c);
                chosen[key] = (c.Draws + 1, c.Triangles + d.Mesh.Indices.Length / 3);
            }
            foreach (var (name, c) in chosen.OrderByDescending(p => p.Value.Triangles))
                output.WriteLine($"  drawn {name,-18} draws {c.Draws,5}  triangles {c.Triangles,7}");
        }
        var sprites = new Dictionary<string, int>();
        foreach (var s in runtime.Rendering.Sprites)
        {
            if (s is null || s.Sprite is null || !s.IsActiveAndEnabled) continue;
            string key = $"{s.Sprite.Name} {s.Size.X:0.##}x{s.Size.Y:0.##}";
            sprites[key] = sprites.GetValueOrDefault(key) + 1;
        }
        foreach (var (name, count) in sprites.OrderByDescending(p => p.Value))
            output.WriteLine($"  sprite {name,-30} {count,5}");
        foreach (var r in runtime.Rendering.Meshes)
        {
            if (r is null || r.Mesh is null || !r.IsActiveAndEnabled) continue;
            var scale = r.Transform.LossyScale;
            // Lists a mesh when its scale spans more than 4 in any of the three planes: (3, 1, 2)
            // gives X * Z = 6 and is listed, (2, 2, 1) reaches just 4 and is not.
            if (scale.X * scale.Z > 4 || scale.X * scale.Y > 4 || scale.Y * scale.Z > 4)
                output.WriteLine($"  large {r.GameObject.Name} {r.Mesh.Name} {scale} {r.SharedMaterial?.Name}");
        }
    }
}
