using System.Net.Sockets;

namespace Fireworks.App.Tests;

/// <summary>
/// A display that refuses the connection (an X socket with no server behind it, as a server that
/// has just gone leaves): the game says so in one line and ends, instead of raylib calling OpenGL
/// through null pointers in a window that never opened.
/// </summary>
public sealed class DisplayRefusedTests
{
    [SkippableFact]
    public void ADisplayThatRefusesTheConnectionIsOneLineNotACrash()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/tmp/.X11-unix"), "needs a Linux X socket folder");
        int display = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        string path = $"/tmp/.X11-unix/X{display}";
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        try
        {
            var (code, output) = AppProcess.Run("--screenshot /tmp/never.png", window: false, environment: new Dictionary<string, string> { ["DISPLAY"] = $":{display}" });
            Assert.Equal(1, code);
            Assert.Equal("fireworks: no display found (the display refused the connection)", output.Trim());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
