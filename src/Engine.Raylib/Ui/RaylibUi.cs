using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>What the window host registers for the UI: text metrics and glyph atlas from the fonts drawn, and keyboard typing.</summary>
public static class RaylibUi
{
    public static ITextMeasurer CreateTextMeasurer() => new FontTextMeasurer();

    public static FontAsset CreateFontAsset() => new();

    public static ITextInputSource CreateTextInput() => new RaylibTextInput();

    /// <summary>Adds the UI's platform services to the extras given to <see cref="EngineServices"/>.</summary>
    public static void AddServices(IDictionary<Type, object> extras)
    {
        extras[typeof(ITextMeasurer)] = CreateTextMeasurer();
        extras[typeof(FontAsset)] = CreateFontAsset();
        extras[typeof(ITextInputSource)] = CreateTextInput();
    }
}
