namespace MergeLanes.Engine.UI;

/// <summary>
/// The text services every host registers: metrics and a glyph atlas from the installed fonts,
/// so that layout headless and in the window agree.
/// </summary>
public static class TextServices
{
    public static Dictionary<Type, object> Create() => new()
    {
        [typeof(ITextMeasurer)] = new FontTextMeasurer(),
        [typeof(FontAsset)] = new FontAsset(),
    };

}
