using Raylib_cs;

namespace MergeLanes.Window.Tests.Smoke;

internal static class Png
{
    /// <summary>The pixels of a PNG as [x, y] with y from the top; decoding needs no window.</summary>
    public static Raylib_cs.Color[,] Read(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
            var px = new Raylib_cs.Color[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    px[x, y] = Raylib.GetImageColor(image, x, y);
            return px;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
