using System.Numerics;

namespace MergeLanes.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, origin bottom left) and UI rectangles.
/// Pass the canvas's camera for screen-space camera canvases and null for overlay canvases,
/// whose world space is screen pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>A world point as a screen point; with no camera the world point's x and y are pixels.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (!camera.IsPresent()) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the ray through a screen point meets the rectangle's plane, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        Vector3 origin, direction;
        if (camera.IsPresent())
        {
            var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
            origin = ray.Origin;
            direction = ray.Direction;
        }
        else
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, -1000f);
            direction = Vector3.UnitZ;
        }
        var normal = rect.Forward;
        var planePoint = rect.Position;
        float denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-8f)
        {
            worldPoint = default;
            return false;
        }
        float t = Vector3.Dot(planePoint - origin, normal) / denom;
        worldPoint = origin + direction * t;
        return true;
    }

    /// <summary>A screen point in the rectangle's local space (its pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>
    /// The screen rectangle a UI element covers (the bounds of its corners), seen through its
    /// canvas's camera. Tests tap <see cref="Rect.Center"/> of it with the scripted pointer.
    /// </summary>
    public static Rect GetScreenRect(RectTransform rect) => GetScreenRect(rect, rect.GameObject.GetComponentInParent<Canvas>()?.EventCamera);

    /// <summary>The screen rectangle a UI element covers, seen through a camera already known (its canvas's, null for an overlay).</summary>
    public static Rect GetScreenRect(RectTransform rect, Camera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The screen point at the centre of a UI element.</summary>
    public static Vector2 GetScreenCenter(Component element) =>
        element.Transform is RectTransform rt ? GetScreenRect(rt).Center
            : throw new ArgumentException($"'{element.Name}' has no RectTransform.", nameof(element));
}
