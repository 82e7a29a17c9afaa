/*
 * Equips the host setup with what a window run needs beyond the scene's meshes: a particle pass,
 * an interface pass, text services and an audio device. DesktopMain and ReplayRun both call it
 * from their Configure callbacks, so a live game and a replay get the same set.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Audio;
using MergeLanes.Engine.RaylibBackend.Hosting;
using MergeLanes.Engine.RaylibBackend.Particles;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Engine.UI;

namespace MergeLanes.Desktop;

/// <summary>The window's drawing passes and platform services beyond the scene's meshes.</summary>
public static class PlatformSetup
{
    public static void Configure(RaylibHostSetup setup)
    {
        var particles = new ParticlePass();
        setup.Renderer.AddWorldPass(particles);
        setup.Own(particles);

        var ui = new UiPainter();
        setup.Renderer.AddOverlayPass(ui);
        setup.Own(ui);
        setup.AddService(RaylibUi.CreateTextMeasurer());
        setup.AddService(RaylibUi.CreateFontAsset());
        setup.AddService(RaylibUi.CreateTextInput());

        // The explicit type argument registers the device as IAudioDevice, not as the concrete
        // type that would be inferred.
        var audio = new RaylibAudioDevice();
        setup.AddService<IAudioDevice>(audio);
        setup.Own(audio);
    }
}
