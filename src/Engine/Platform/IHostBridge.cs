namespace Fireworks.Engine.Platform;

/// <summary>
/// The way into the application that embeds the game (on a phone: its Android activity). Every
/// call opens its handles afresh and releases them before it returns; any step may throw when there
/// is no host, no such method or field, or the host method itself fails.
/// </summary>
public interface IHostBridge
{
    /// <summary>Whether a host application is there at all; without one every call fails, and nothing waits for it.</summary>
    bool HasHost => true;

    /// <summary>Opens the host's entry point, the handle through which its current activity is reached.</summary>
    IHostEntry OpenEntry();
}

/// <summary>A handle to the host's entry point; disposing it releases the handle.</summary>
public interface IHostEntry : IDisposable
{
    /// <summary>A handle to the host's current activity.</summary>
    IHostActivity GetCurrentActivity();
}

/// <summary>A handle to the host's current activity; disposing it releases the handle.</summary>
public interface IHostActivity : IDisposable
{
    /// <summary>
    /// Invokes the activity's method <paramref name="method"/> that takes exactly these text
    /// arguments (none, or one) and returns nothing; it has run when this returns.
    /// </summary>
    void Invoke(string method, params string[] arguments);

    /// <summary>Reads the static text field <paramref name="field"/> of the activity's class.</summary>
    string ReadStaticText(string field);
}
