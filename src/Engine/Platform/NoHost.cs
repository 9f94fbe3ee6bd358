namespace Fireworks.Engine.Platform;

/// <summary>The desktop without a host application: every call fails, as it would off the phone.</summary>
public sealed class NoHost : IHostBridge
{
    public bool HasHost => false;

    public IHostEntry OpenEntry() => throw new HostUnavailableException("The game does not run inside a host application.");
}

/// <summary>Thrown by a bridge that cannot reach a host, its activity, a method or a field.</summary>
public sealed class HostUnavailableException(string message) : Exception(message);
