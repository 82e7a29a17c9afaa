using System.Runtime.InteropServices;

namespace MergeLanes.Engine.RaylibBackend.Rendering;

/// <summary>
/// Whether the window smooths its edges when the command line does not say: yes on graphics hardware,
/// where the filter pass is nearly free, no on a software rasteriser, where it costs half a frame again.
/// </summary>
public static unsafe class AntiAliasingChoice
{
    public readonly record struct Decision(bool On, string Reason);

    private const uint GL_RENDERER = 0x1F01;

    // Mesa's software drivers, Windows' fallback and Google's CPU renderer name themselves so.
    private static readonly string[] s_softwareNames = { "llvmpipe", "softpipe", "swrast", "software", "gdi generic", "swiftshader" };

    /// <param name="asked">The command line's choice, null when it made none.</param>
    /// <param name="glRenderer">The driver's GL_RENDERER string, null when it could not be read.</param>
    public static Decision Decide(bool? asked, string? glRenderer)
    {
        if (asked is { } on) return new(on, on ? "Anti-aliasing on, as asked." : "Anti-aliasing off, as asked.");
        if (string.IsNullOrWhiteSpace(glRenderer))
            return new(false, "Anti-aliasing off: the GL renderer is unknown (--antialias turns it on).");
        if (IsSoftware(glRenderer))
            return new(false, $"Anti-aliasing off: '{glRenderer}' is a software rasteriser (--antialias turns it on).");
        return new(true, $"Anti-aliasing on: '{glRenderer}' is graphics hardware (--no-antialias turns it off).");
    }

    public static bool IsSoftware(string glRenderer)
    {
        foreach (var name in s_softwareNames)
            if (glRenderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>GL_RENDERER of the current context (the window must be open, on its thread), or null.</summary>
    public static string? ReadGlRenderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)address;
            byte* text = getString(GL_RENDERER);
            return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
