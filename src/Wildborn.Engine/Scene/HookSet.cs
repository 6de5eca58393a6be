/*
 * Reflects over a component class once and caches the answer by type. On a miss, each hook name is
 * tested separately and the hits are OR-ed into one value, so overriding Update and LateUpdate
 * gives 2 | 4 = 6.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wildborn.Engine;

/// <summary>Which per-frame hooks a component class overrides, so that the frame loop only visits components that do work.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationQuit = 8,
}

internal static class HookSets
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        HookSet set = HookSet.None;
        // These strings must match the method names on Component; after a rename the lookup finds
        // nothing and the flag stays unset without an error.
        if (Overrides(type, "FixedUpdate"))
            set |= HookSet.FixedUpdate;
        if (Overrides(type, "Update"))
            set |= HookSet.Update;
        if (Overrides(type, "LateUpdate"))
            set |= HookSet.LateUpdate;
        if (Overrides(type, "OnApplicationQuit"))
            set |= HookSet.ApplicationQuit;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too. A method that hides
        // the hook with 'new' is its own base definition, so it is rejected, as is Component's
        // empty default.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
