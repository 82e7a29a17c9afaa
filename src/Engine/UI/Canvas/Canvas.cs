using System.Numerics;

namespace MergeLanes.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything; world space is screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. A root canvas (one with no canvas above it) covers the screen:
/// its rectangle is the screen size divided by <see cref="ScaleFactor"/>. Both modes are drawn
/// on top of the 3D view in screen pixels, root canvases in ascending <see cref="SortingOrder"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    /// <summary>A layout controller in this root canvas's tree has new inputs since the canvas was last laid out.</summary>
    internal bool LayoutDirty { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Root canvases draw and take touches in ascending order; higher is on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units per screen pixel's inverse: 2 means one canvas unit is two pixels.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Pixels per unit of sprites at native size.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsRootCanvas => RootCanvasOf(this) == this;

    /// <summary>The topmost canvas above (or this one).</summary>
    public Canvas RootCanvas => RootCanvasOf(this);

    /// <summary>The camera that turns this canvas into screen points; null for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera.IsPresent() ? root.WorldCamera : null;
        }
    }

    protected internal override void Awake()
    {
        if (Transform is not UI.RectTransform)
            Log.Error($"Canvas on '{Name}' needs a RectTransform; make the object with new GameObject(name, new RectTransform()).");
    }

    protected internal override void OnEnable()
    {
        var system = EngineRuntime.RequireCurrent().GetSystem<CanvasUpdateSystem>();
        system.Register(this);
        _ = EngineRuntime.RequireCurrent().GetSystem<EventSystem>();
        system.RefreshCanvas(this);
    }

    protected internal override void OnDisable() => EngineRuntime.Current?.GetSystem<CanvasUpdateSystem>().Unregister(this);

    /// <summary>Places a root canvas over the screen (or in front of its camera).</summary>
    internal void UpdateRootPlacement(int screenWidth, int screenHeight)
    {
        if (Transform is not UI.RectTransform rt || !IsRootCanvas) return;
        GetComponent<CanvasScaler>()?.Apply(this, screenWidth, screenHeight);
        float s = _scaleFactor;
        var size = new Vector2(screenWidth / s, screenHeight / s);
        rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), size, rt.AnchoredPosition);

        var cam = EventCamera;
        if (cam is null)
        {
            Set(rt, new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f), Quaternion.Identity, s);
            return;
        }
        float d = PlaneDistance;
        float worldPerPixel = cam.Orthographic
            ? 2f * cam.OrthographicSize / Math.Max(1, screenHeight)
            : 2f * d * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad) / Math.Max(1, screenHeight);
        var camT = cam.Transform;
        Set(rt, camT.Position + camT.Forward * d, camT.Rotation, worldPerPixel * s);
    }

    private static void Set(RectTransform rt, Vector3 position, Quaternion rotation, float scale)
    {
        if (rt.Position != position) rt.Position = position;
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        var ls = new Vector3(scale, scale, scale);
        if (rt.LocalScale != ls) rt.LocalScale = ls;
    }

    private static Canvas RootCanvasOf(Canvas c)
    {
        var root = c;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var above = t.GameObject.GetComponent<Canvas>();
            if (above is not null) root = above;
        }
        return root;
    }
}
