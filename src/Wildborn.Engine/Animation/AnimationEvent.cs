using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Wildborn.Engine;

/// <summary>A call, by method name, that a clip makes when a playing animator passes <see cref="Time"/>.</summary>
/// <remarks>
/// The animator calls the method on every component of its own object that has one of that name, either
/// parameterless or taking this event; public or not, declared on the component's class or a base class; it must
/// return nothing. Immutable once made, because the clip keeps its events sorted by time.
/// </remarks>
public sealed class AnimationEvent
{
    public AnimationEvent()
    {
    }

    [SetsRequiredMembers]
    public AnimationEvent(string functionName, float time)
    {
        FunctionName = functionName;
        Time = time;
    }

    /// <summary>Name of the method to call.</summary>
    public required string FunctionName { get; init; }

    /// <summary>Time in the clip, in seconds.</summary>
    public float Time { get; init; }

    public override string ToString() => $"{FunctionName} at {Time:0.###} s";
}

/// <summary>Finds an event's method on a component class once, and keeps a delegate for it.</summary>
internal static class AnimationEventMethods
{
    // Tests run engines on several threads at once; the cache is process-wide, so it has to be thread-safe.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component, AnimationEvent>?> Cache = new();

    /// <summary>The call for <paramref name="name"/> on components of class <paramref name="type"/>, or null when it has no such method.</summary>
    public static Action<Component, AnimationEvent>? Get(Type type, string name)
        => Cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The most derived declaration wins; on one class, the overload that takes the event is preferred.
        for (Type? k = type; k != null && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            MethodInfo? withEvent = k.GetMethod(name, flags, new[] { typeof(AnimationEvent) });
            if (withEvent != null && withEvent.ReturnType == typeof(void) && !withEvent.IsGenericMethodDefinition)
                return Bind(nameof(BindWithEvent), k, withEvent);
            MethodInfo? plain = k.GetMethod(name, flags, Type.EmptyTypes);
            if (plain != null && plain.ReturnType == typeof(void) && !plain.IsGenericMethodDefinition)
                return Bind(nameof(BindPlain), k, plain);
        }
        return null;
    }

    private static Action<Component, AnimationEvent> Bind(string binder, Type declaring, MethodInfo method)
    {
        MethodInfo generic = typeof(AnimationEventMethods).GetMethod(binder, BindingFlags.NonPublic | BindingFlags.Static)!;
        return (Action<Component, AnimationEvent>)generic.MakeGenericMethod(declaring).Invoke(null, new object[] { method })!;
    }

    // Open-instance delegates: one reflection step when the cache is filled, a plain delegate call afterwards.
    private static Action<Component, AnimationEvent> BindPlain<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return (component, _) => call((T)(object)component);
    }

    private static Action<Component, AnimationEvent> BindWithEvent<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, AnimationEvent>>();
        return (component, e) => call((T)(object)component, e);
    }
}
