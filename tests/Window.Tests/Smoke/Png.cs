using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Rendering;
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

    /// <summary>Steps the runtime once with the frame saved to <paramref name="path"/>, and reads the pixels back.</summary>
    public static Raylib_cs.Color[,] Take(EngineRuntime runtime, RaylibRenderer renderer, string path)
    {
        renderer.CapturePath = path;
        runtime.Step();
        Assert.True(renderer.LastCaptureSucceeded);
        return Read(path);
    }

    /// <summary>The pixel at a screen point: screen points have their origin at the bottom left, the screenshot's rows start at the top.</summary>
    public static Raylib_cs.Color AtScreen(Raylib_cs.Color[,] px, Vector2 screen, int screenHeight) =>
        px[Math.Clamp((int)screen.X, 0, px.GetLength(0) - 1), Math.Clamp(screenHeight - 1 - (int)screen.Y, 0, px.GetLength(1) - 1)];
}
