using System.Reflection;
using Fireworks.Engine.Platform;

namespace Fireworks.Engine.Scene;

public sealed partial class World
{
    private readonly Queue<(string objectName, string method, string argument)> _hostMessages = new();

    /// <summary>
    /// Queues a message from the host for the scene object named <paramref name="objectName"/>.
    /// It is delivered on the main thread at the start of the next frame, and only to a method the
    /// receiving behaviour marks <see cref="HostCallableAttribute"/>. Safe to call from any thread.
    /// </summary>
    public void PostHostMessage(string objectName, string method, string argument)
    {
        lock (_hostMessages) _hostMessages.Enqueue((objectName, method, argument));
    }

    /// <summary>Delivers a host message now; false when it is malformed or no object or host-callable method takes it.</summary>
    public bool DeliverHostMessage(string objectName, string method, string argument) =>
        Malformed(objectName, method, argument) is null && Deliver(objectName, method, argument);

    private bool Deliver(string objectName, string method, string argument)
    {
        var target = FindByName(objectName);
        if (target is null || !target.ActiveInHierarchy) return false;
        foreach (var component in target.Components)
        {
            if (component is not Behaviour b || b.IsDestroyed) continue;
            var m = b.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(string) });
            if (m is null || m.GetCustomAttribute<HostCallableAttribute>() is null) continue;
            Invoke(b, $"host message {method}", x => m.Invoke(x, new object[] { argument }));
            return true;
        }
        return false;
    }

    /// <summary>What is missing from a host message (the host is another program: it can send anything); none when it is whole.</summary>
    private static string? Malformed(string? objectName, string? method, string? argument)
    {
        if (string.IsNullOrEmpty(method)) return $"no method name (for the object named '{objectName}')";
        if (string.IsNullOrEmpty(objectName)) return $"no object name (for the method '{method}')";
        if (argument is null) return $"no argument (for '{method}' on the object named '{objectName}')";
        return null;
    }

    private void DeliverHostMessages()
    {
        while (true)
        {
            (string objectName, string method, string argument) msg;
            lock (_hostMessages)
            {
                if (_hostMessages.Count == 0) return;
                msg = _hostMessages.Dequeue();
            }
            if (Malformed(msg.objectName, msg.method, msg.argument) is { } missing)
                Errors.Refused($"host message refused: {missing}");
            else if (!Deliver(msg.objectName, msg.method, msg.argument))
                Errors.Refused($"host message refused: no host-callable '{msg.method}' on an object named '{msg.objectName}'");
        }
    }
}
