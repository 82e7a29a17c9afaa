namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>What the scene's meshes cost in one frame: draw calls issued and triangles sent (sprites, particles and UI not counted).</summary>
public readonly record struct RenderStats(int MeshDrawCalls, int Triangles);
