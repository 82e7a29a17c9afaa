/*
 * Supplies the shared ground for UI tests: a headless world with a canvas, a component that
 * records pointer events, and comparisons with a tolerance. A test creates a UiFixture in a using
 * statement, builds its elements under Root, then calls Refresh to run layout alone or steps World
 * to run whole frames. Disposing the fixture disposes the world.
 */
using System.Numerics;
using MergeLanes.Engine.Tests.Core;
using MergeLanes.Engine.UI;

namespace MergeLanes.Engine.Tests.UI;

/// <summary>A 540×960 headless world with one canvas designed for 1080×1920 (scale 0.5).</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Passing another screen size leaves the canvas's design size alone, so the scale factor
    /// changes instead.
    /// </summary>
    public UiFixture(int width = 540, int height = 960)
    {
        World = new TestWorld(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        Canvas = UiFactory.CreateCanvas("Canvas");
        Root = (RectTransform)Canvas.Transform;
    }

    public TestWorld World { get; }
    public Canvas Canvas { get; }
    public RectTransform Root { get; }
    public ScriptedPointer Pointer => World.Host.Pointer;
    public EventSystem Events => World.Runtime.GetSystem<EventSystem>();

    /// <summary>
    /// Brings layout up to date at once without advancing the world, so rectangles can be read
    /// straight after a change.
    /// </summary>
    public void Refresh() => World.Runtime.GetSystem<CanvasUpdateSystem>().Refresh();

    /// <summary>
    /// The tap is only queued on the scripted pointer; the step that follows lets the event system
    /// deliver it. The element needs an up-to-date layout beforehand, because its screen centre is
    /// read first.
    /// </summary>
    public void Tap(Component element)
    {
        Pointer.Tap(RectTransformUtility.GetScreenCenter(element));
        World.Step();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every pointer event it receives into a shared journal as "name.event".</summary>
public sealed class EventProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler, IPointerEnterHandler
{
    /// <summary>
    /// Assigning the same list to several probes records their events in one sequence, so a test
    /// can check the order between objects. A probe left alone writes to its own list.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    private void Note(string what) => Journal.Add($"{Name}.{what}");

    public void OnPointerDown(PointerEventData eventData) => Note("down");
    public void OnPointerUp(PointerEventData eventData) => Note("up");
    public void OnPointerClick(PointerEventData eventData) => Note("click");
    public void OnPointerExit(PointerEventData eventData) => Note("exit");
    public void OnPointerEnter(PointerEventData eventData) => Note("enter");
}

/// <summary>
/// Compares layout results within a tolerance, since scaling and projection leave rounding errors.
/// Vectors are compared by distance and rectangles by each component. The bound is strict, and a
/// NaN fails because its comparison is false.
/// </summary>
internal static class UiAssert
{
    public static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True((expected - actual).Length() < tol, $"expected {expected}, got {actual}");

    public static void Near(Rect expected, Rect actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol &&
                    MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
}
