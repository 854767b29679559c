using System.Reflection;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Engine.Objects;

public sealed partial class SceneObject
{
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
            var call = NamedCalls.FindMessage(c.GetType(), method, argument?.GetType());
            if (call is null) continue;
            received = true;
            try
            {
                call(c, argument);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        if (!received && requireReceiver)
            Log.Error($"Message '{method}' has no receiver on '{Name}'.");
        return received;
    }

    /// <summary>Sends the message to the root of this object's hierarchy.</summary>
    public bool NotifyRoot(string method, object? argument = null, bool requireReceiver = false) =>
        Root.Notify(method, argument, requireReceiver);
}
