using MergeLanes.Engine.RaylibBackend.Rendering;

namespace MergeLanes.Engine.RaylibBackend.Hosting;

/// <summary>What start-up code may add before the runtime is made: drawing passes and platform services.</summary>
public sealed class RaylibHostSetup
{
    private readonly Dictionary<Type, object> _extras = new();
    private readonly List<IDisposable> _owned = new();

    internal RaylibHostSetup(RaylibRenderer renderer) { Renderer = renderer; }

    public RaylibRenderer Renderer { get; }

    internal IReadOnlyDictionary<Type, object> Extras => _extras;
    internal IReadOnlyList<IDisposable> Owned => _owned;

    /// <summary>Offers a platform service to the game under a type (for example a text measurer or an audio device).</summary>
    public void AddService<T>(T service) where T : class => _extras[typeof(T)] = service;

    /// <summary>The service offered under a type, or null.</summary>
    public T? Get<T>() where T : class => _extras.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Disposes the object when the host shuts down, before the window closes.</summary>
    public void Own(IDisposable disposable) => _owned.Add(disposable);
}
