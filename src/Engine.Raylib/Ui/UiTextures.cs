/*
 * Holds one GPU texture per engine texture object, so that drawing can ask for it each time
 * without uploading again. Get compares the version and filter recorded earlier with the texture's
 * current ones and redoes only the part that differs. First uploads and later updates both pass
 * through one shared buffer that reverses the row order. The copies live until Dispose, which must
 * run while the window is still open.
 */
using Raylib_cs;
using EngineTexture = MergeLanes.Engine.Texture2D;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>GPU copies of the UI's sprite textures, uploaded on first use and again when their pixels change.</summary>
public sealed class UiTextures : IDisposable
{
    private sealed class Uploaded
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public FilterMode Filter;
    }

    private readonly Dictionary<EngineTexture, Uploaded> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Grows to the largest texture seen and is overwritten by each flip, so its contents must be
    /// used before the next one.
    /// </summary>
    private byte[] _flipBuffer = Array.Empty<byte>();

    public Raylib_cs.Texture2D Get(EngineTexture texture)
    {
        if (!_uploaded.TryGetValue(texture, out var up))
        {
            up = new Uploaded { Texture = Upload(texture), Version = texture.Version, Filter = texture.FilterMode };
            ApplyFilter(up.Texture, texture.FilterMode);
            _uploaded[texture] = up;
        }
        else if (up.Version != texture.Version)
        {
            // The buffer may be longer than this texture: after a 64×64 one it holds 16384 bytes,
            // of which a 32×32 one fills 4096.
            Raylib.UpdateTexture(up.Texture, FlippedPixels(texture).AsSpan(0, texture.Width * texture.Height * 4));
            up.Version = texture.Version;
        }
        if (up.Filter != texture.FilterMode)
        {
            ApplyFilter(up.Texture, texture.FilterMode);
            up.Filter = texture.FilterMode;
        }
        return up.Texture;
    }

    private static void ApplyFilter(Raylib_cs.Texture2D t, FilterMode mode)
    {
        Raylib.SetTextureFilter(t, mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
    }

    private unsafe Raylib_cs.Texture2D Upload(EngineTexture texture)
    {
        var pixels = FlippedPixels(texture);
        // Pinned only for the call below, as raylib keeps no pointer to the pixels once they are
        // uploaded.
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    // The engine stores the bottom row first; GPU uploads start at the top.
    private byte[] FlippedPixels(EngineTexture texture)
    {
        int row = texture.Width * 4;
        int size = row * texture.Height;
        if (_flipBuffer.Length < size) _flipBuffer = new byte[size];
        var src = texture.Pixels;
        // With a height of 3, source row 0 lands in row 2 and row 1 stays in place.
        for (int y = 0; y < texture.Height; y++)
            Buffer.BlockCopy(src, y * row, _flipBuffer, (texture.Height - 1 - y) * row, row);
        return _flipBuffer;
    }

    public void Dispose()
    {
        foreach (var up in _uploaded.Values) Raylib.UnloadTexture(up.Texture);
        _uploaded.Clear();
    }
}
