using System.Collections.Concurrent;
using System.Reflection;

namespace MergeLanes.Engine;

/// <summary>
/// Finds the public parameterless void method of a name on a component type, once per type and name,
/// as a delegate that takes the component.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> s_cache = new();
    private static readonly MethodInfo s_wrap = typeof(AnimationEventReceivers).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Component>? Find(Type type, string name) => s_cache.GetOrAdd((type, name), static key => Lookup(key.Type, key.Name));

    private static Action<Component>? Lookup(Type type, string name)
    {
        // The most derived declaration wins, as a call on the object would pick it.
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition) return null;
        return (Action<Component>)s_wrap.MakeGenericMethod(method.DeclaringType!).Invoke(null, new object[] { method })!;
    }

    private static Action<Component> Wrap<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return component => call((T)(object)component);
    }
}
