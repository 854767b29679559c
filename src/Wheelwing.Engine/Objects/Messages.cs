using System.Reflection;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Objects;

public sealed partial class SceneObject
{
    private static readonly Dictionary<(Type, string, Type?), (MethodInfo? Method, bool TakesArgument)> MessageMethods = [];

    // One argument array per nesting depth: a message sent from inside a receiver gets its own, so none is made per call.
    private static readonly List<object?[]> ArgumentArrays = [];
    private static int _depth;

    /// <summary>
    /// Calls the method of that name on every component of this object, with the argument when
    /// the method takes one. Returns whether any component received it; with
    /// <paramref name="requireReceiver"/> a message nobody takes is logged as an error.
    /// </summary>
    public bool Notify(string method, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        int n = _components.Count;
        for (int i = 0; i < n && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var (m, takesArgument) = Lookup(c.GetType(), method, argument?.GetType());
            if (m is null) continue;
            received = true;
            object?[]? args = null;
            if (takesArgument)
            {
                if (_depth == ArgumentArrays.Count) ArgumentArrays.Add(new object?[1]);
                args = ArgumentArrays[_depth];
                args[0] = argument;
            }
            _depth++;
            try
            {
                m.Invoke(c, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
            finally
            {
                _depth--;
                if (args is not null) args[0] = null;
            }
        }
        if (!received && requireReceiver)
            Log.Error($"Message '{method}' has no receiver on '{Name}'.");
        return received;
    }

    /// <summary>Sends the message to the root of this object's hierarchy.</summary>
    public bool NotifyRoot(string method, object? argument = null, bool requireReceiver = false) =>
        Root.Notify(method, argument, requireReceiver);

    private static (MethodInfo? Method, bool TakesArgument) Lookup(Type t, string name, Type? argType)
    {
        var key = (t, name, argType);
        if (MessageMethods.TryGetValue(key, out var cached)) return cached;
        MethodInfo? found = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && (argType is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType)))
            {
                found = m;
                break;
            }
            if (ps.Length == 0) found ??= m;
        }
        var entry = (found, found is not null && found.GetParameters().Length == 1);
        MessageMethods[key] = entry;
        return entry;
    }
}
