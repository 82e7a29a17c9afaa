using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// A view of the world, perspective (vertical field of view in degrees) or orthographic,
/// drawing to the whole screen. Screen points are pixels with the origin at the bottom left;
/// their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    public int CullingMask { get; set; } = ~0;
    public bool ClearColor { get; set; } = true;
    public Color BackgroundColor { get; set; } = new(0.53f, 0.74f, 0.93f);

    /// <summary>Transparent surfaces draw far to near along this world axis.</summary>
    public Vector3 TransparencySortAxis { get; set; } = Vector3.UnitZ;
    public bool CustomAxisSort { get; set; }

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var runtime = EngineRuntime.Current;
            if (runtime is null) return null;
            foreach (var cam in runtime.Rendering.Cameras)
                if (cam.GameObject.CompareTag(MainCameraTag)) return cam;
            return null;
        }
    }

    protected internal override void OnEnable() => EngineRuntime.RequireCurrent().Rendering.Cameras.Add(this);
    protected internal override void OnDisable() => EngineRuntime.Current?.Rendering.Cameras.Remove(this);

    // Every label placed over a unit converts a point through the camera: the tangent and the view matrix are
    // worked out again only when the field of view or the camera's placement changed.
    private float _tanFov = float.NaN;
    private float _tanHalfFov;
    private Vector3 _viewPosition = new(float.NaN);
    private Quaternion _viewRotation;
    private Matrix4x4 _view;

    private float TanHalfFov
    {
        get
        {
            float fov = FieldOfView;
            if (Bits(fov) != Bits(_tanFov))
            {
                _tanHalfFov = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
                _tanFov = fov;
            }
            return _tanHalfFov;
        }
    }

    // Bit for bit, so that a kept value is exactly the one that would be worked out again (signed zeros too).
    private static bool SameBits(Vector3 a, Vector3 b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Bits(a.X) == Bits(b.X) && Bits(a.Y) == Bits(b.Y) && Bits(a.Z) == Bits(b.Z) && Bits(a.W) == Bits(b.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (!SameBits(position, _viewPosition) || !SameBits(rotation, _viewRotation))
            {
                _view = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
                _viewPosition = position;
                _viewRotation = rotation;
            }
            return _view;
        }
    }

    /// <summary>Camera space to clip space with OpenGL depth (-1 near .. 1 far), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClipPlane, f = FarClipPlane;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / TanHalfFov;
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float x, y;
        if (Orthographic)
        {
            x = v.X / (OrthographicSize * Aspect);
            y = v.Y / OrthographicSize;
        }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            x = v.X / (z * TanHalfFov * Aspect);
            y = v.Y / (z * TanHalfFov);
        }
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * PixelWidth, vp.Y * PixelHeight, vp.Z);
    }

    /// <summary>The world point at a screen point and its z distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (nx, ny) = ToNdc(screen);
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, screen.Z)
            : new Vector3(nx * TanHalfFov * Aspect * screen.Z, ny * TanHalfFov * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var (nx, ny) = ToNdc(screen);
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var origin = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(Transform.Position + Vector3.Transform(origin, rot), Transform.Forward);
        }
        var dir = new Vector3(nx * TanHalfFov * Aspect, ny * TanHalfFov, 1f);
        var start = Transform.Position + Vector3.Transform(dir * NearClipPlane, rot);
        return new Ray(start, Vector3.Transform(dir, rot));
    }

    private (float, float) ToNdc(Vector3 screen) =>
        (PixelWidth == 0 ? 0 : screen.X / PixelWidth * 2f - 1f, PixelHeight == 0 ? 0 : screen.Y / PixelHeight * 2f - 1f);
}
