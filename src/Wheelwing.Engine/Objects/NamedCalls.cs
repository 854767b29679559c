using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Wheelwing.Engine.Objects;

/// <summary>
/// Calls to a component's method by name (messages, timed calls), resolved once per type and name into a cached
/// delegate: the lookup runs once, and each call after it allocates nothing. <see cref="Behaviour"/> keeps its
/// methods through trimming, so the lookup by name still finds them in a trimmed build.
/// </summary>
internal static class NamedCalls
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Shared by every runtime in the process (the same types), so safe to fill from several threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Action<object>?> Parameterless = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, Type?), Action<object, object?>?> Messages = new();

    /// <summary>The method of that name taking no arguments (null when there is none).</summary>
    public static Action<object>? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name)
    {
        if (Parameterless.TryGetValue((type, name), out var cached)) return cached;
        var m = type.GetMethod(name, Instance, Type.EmptyTypes);
        cached = m is null ? null : Bind0(m);
        Parameterless[(type, name)] = cached;
        return cached;
    }

    /// <summary>
    /// The receiver of a message: a method of that name taking one argument the value fits (any reference type for
    /// null), or else one taking none. Null when there is none.
    /// </summary>
    public static Action<object, object?>? FindMessage([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name, Type? argumentType)
    {
        var key = (type, name, argumentType);
        if (Messages.TryGetValue(key, out var cached)) return cached;
        MethodInfo? one = null, none = null;
        foreach (var m in type.GetMethods(Instance))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && !ps[0].ParameterType.IsByRef
                && (argumentType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argumentType)))
            {
                one = m;
                break;
            }
            if (ps.Length == 0) none ??= m;
        }
        if (one is not null) cached = Bind1(one);
        else if (none is not null)
        {
            var call = Bind0(none);
            cached = (target, _) => call(target);
        }
        Messages[key] = cached;
        return cached;
    }

    // The runtime's invoker calls with the argument passed on its own (no argument array), so a call allocates nothing;
    // unlike a generic open delegate made with MakeGenericMethod, it needs no code generated for each component type.
    private static Action<object> Bind0(MethodInfo m)
    {
        var invoker = MethodInvoker.Create(m);
        return target => invoker.Invoke(target);
    }

    private static Action<object, object?> Bind1(MethodInfo m)
    {
        var invoker = MethodInvoker.Create(m);
        return (target, argument) => invoker.Invoke(target, argument);
    }
}
