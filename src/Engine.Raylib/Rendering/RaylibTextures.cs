using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// GPU copies of engine textures, shared by every drawing pass of the window (meshes, sprites, UI):
/// uploaded on first use, updated when the texture's version changes. Row 0 of an engine texture is
/// its bottom row, which is also where OpenGL puts texture coordinate 0, so nothing is flipped.
/// </summary>
public static unsafe class RaylibTextures
{
    private sealed class Handle
    {
        public RlTexture Texture;
        public int Version;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int Generation;
    }

    private static readonly List<Handle> s_handles = new();

    // Bumped when the GPU copies are freed, so handles left on textures from a closed window are made again.
    private static int s_generation;

    /// <summary>Raylib's 1×1 white texture, for surfaces without one.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU texture for an engine texture (the white one for null or empty textures). Needs the window open.</summary>
    public static RlTexture Get(Texture2D? texture)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return White;
        if (texture.BackendHandle is not Handle handle || handle.Generation != s_generation)
        {
            handle = new Handle { Version = texture.Version, Generation = s_generation };
            fixed (byte* pixels = texture.Pixels)
            {
                uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                handle.Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            ApplySampling(handle, texture);
            texture.BackendHandle = handle;
            s_handles.Add(handle);
        }
        else
        {
            if (handle.Version != texture.Version)
            {
                handle.Version = texture.Version;
                fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(handle.Texture, pixels);
            }
            if (handle.Filter != texture.FilterMode || handle.Wrap != texture.WrapMode) ApplySampling(handle, texture);
        }
        return handle.Texture;
    }

    private static void ApplySampling(Handle handle, Texture2D texture)
    {
        handle.Filter = texture.FilterMode;
        handle.Wrap = texture.WrapMode;
        Raylib.SetTextureFilter(handle.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(handle.Texture, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>Frees every uploaded texture; call before the window closes.</summary>
    public static void UnloadAll()
    {
        foreach (var h in s_handles) Rlgl.UnloadTexture(h.Texture.Id);
        s_handles.Clear();
        s_generation++;
    }
}
