using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>What the window host registers for the UI: real text metrics and keyboard typing.</summary>
public static class RaylibUi
{
    public static ITextMeasurer CreateTextMeasurer() => new RaylibTextMeasurer();

    public static ITextInputSource CreateTextInput() => new RaylibTextInput();

    /// <summary>Adds the UI's platform services to the extras given to <see cref="EngineServices"/>.</summary>
    public static void AddServices(IDictionary<Type, object> extras)
    {
        extras[typeof(ITextMeasurer)] = CreateTextMeasurer();
        extras[typeof(ITextInputSource)] = CreateTextInput();
    }
}
