using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Utilities;

/// <summary>A headless world with one canvas, for labels measured with the installed fonts.</summary>
public sealed class LabelWorld : IDisposable
{
    public const int FontSize = 20;

    public LabelWorld()
    {
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        Canvas = UiFactory.CreateCanvas("Canvas");
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    /// <summary>A label that holds <paramref name="perLine"/> full-width characters a line, and the given number of lines.</summary>
    public Text Label(float perLine, float lines = 10f, FontAsset? font = null)
    {
        var size = new Vector2(perLine * FontSize + 0.5f, lines * FontSize * FontTextMeasurer.LineHeightFactor + 0.5f);
        var label = UiFactory.CreateText(Canvas.Transform, "Label", string.Empty, size, FontSize, TextAnchor.UpperLeft);
        label.Font = font;
        return label;
    }

    public void Dispose() => Host.Dispose();
}
