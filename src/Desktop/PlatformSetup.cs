using MergeLanes.Engine.RaylibBackend.Hosting;

namespace MergeLanes.Desktop;

/// <summary>The window's drawing passes and platform services beyond the scene's meshes.</summary>
internal static class PlatformSetup
{
    public static void Configure(RaylibHostSetup setup)
    {
    }
}
