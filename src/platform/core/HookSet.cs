/*
 * Finds by reflection which frame hooks a component type overrides and caches the flags per type,
 * for GameObject.AddComponent to store on the component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TopBins.Platform;

/// <summary>Which per-frame hooks a component type overrides; the loop only visits those.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    /// <summary>
    /// Single bits that combine: overriding FixedUpdate and LateUpdate gives 1 | 4 = 5.
    /// </summary>
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal static class HookScanner
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Scan);

    private static HookSet Scan(Type type)
    {
        HookSet set = HookSet.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) set |= HookSet.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) set |= HookSet.LateUpdate;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The declaring type is the most derived class defining the method, so an override
        // inherited from an intermediate base counts too.
        return method != null && method.DeclaringType != typeof(Component);
    }
}
