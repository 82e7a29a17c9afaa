using System.Diagnostics.CodeAnalysis;

namespace MergeLanes.Engine;

/// <summary>
/// The absent-reference rule: a destroyed object or component counts as absent, exactly like null.
/// Every presence test goes through these, never through == null.
/// </summary>
public static class PresenceExtensions
{
    public static bool IsPresent([NotNullWhen(true)] this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsPresent([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>The reference itself when present, otherwise null.</summary>
    public static T? OrNull<T>(this T? component) where T : Component => component.IsPresent() ? component : null;
}
