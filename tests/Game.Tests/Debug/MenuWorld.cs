using MergeLanes.Engine;
using MergeLanes.Engine.UI;

namespace MergeLanes.Game.Tests.Debug;

/// <summary>An empty debug menu on its canvas in a headless world, with taps and typing through the real UI.</summary>
public sealed class MenuWorld : IDisposable
{
    private const string SCENE = "DebugMenuTest";

    public MenuWorld(Action<DebugMenu>? configure = null)
    {
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        GameStatics.ResetAll();
        SceneManager.Register(SCENE, () => Menu = DebugMenuScene.BuildMenu());
        Host.Runtime.LoadSceneNow(SCENE);
        // As a caller does, once the menu is awake.
        configure?.Invoke(Menu);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public DebugMenu Menu { get; private set; } = null!;
    public CaptureLogSink Log => Host.Log;

    public void Tap(Component control)
    {
        Host.Runtime.GetSystem<CanvasUpdateSystem>().Refresh();
        Host.Pointer.Tap(RectTransformUtility.GetScreenCenter(control));
        Host.Step(2);
    }

    /// <summary>Taps the slider's field, types the text and presses enter.</summary>
    public void Type<T>(DebugSliderBase<T> slider, string text)
    {
        Tap(slider.InputField!);
        Host.Runtime.GetSystem<ScriptedTextInput>().Type(text).Submit();
        Host.Step(2);
    }

    /// <summary>The names of the controls under a node, nested groups in brackets.</summary>
    public static string Tree(Transform node)
    {
        var parts = new List<string>();
        foreach (var child in node.Children)
        {
            var go = child.GameObject;
            if (go.GetComponent<DebugButton>() is { } b) parts.Add("button " + b.Title);
            else if (go.GetComponent<DebugToggle>() is { } t) parts.Add("toggle " + t.Title);
            else if (go.GetComponent<DebugIntSlider>() is { } i) parts.Add("int " + i.Title);
            else if (go.GetComponent<DebugFloatSlider>() is { } f) parts.Add("float " + f.Title);
            else if (go.GetComponent<LayoutGroup>() is { } g) parts.Add(g.GetType().Name[..1] + "[" + Tree(child) + "]");
            else if (go.GetComponent<LayoutElement>() is not null) parts.Add("space");
        }
        return string.Join(", ", parts);
    }

    public void Dispose() => Host.Dispose();
}
