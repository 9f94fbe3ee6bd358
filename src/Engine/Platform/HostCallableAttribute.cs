namespace Fireworks.Engine.Platform;

/// <summary>
/// Marks a behaviour method that the host application may call through the message route.
/// The method takes one text argument. Nothing else is reachable from the host.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HostCallableAttribute : Attribute;
