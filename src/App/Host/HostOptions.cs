using System.CommandLine;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Platform;
using Fireworks.Engine.Scene;
using Fireworks.Game.Ads;

namespace Fireworks.App.Host;

/// <summary>
/// The play options for the host application and the ads: which host the game talks to (none, as
/// on any desktop, or the simulated one with a publisher channel) and an extra ad settings file
/// laid over the built-in one.
/// </summary>
public sealed class HostOptions
{
    public const string BuiltInSettingsPath = "assets/settings/ads.json";

    /// <summary>The built-in ad settings inside the built-in assets folder, wherever the game is started from.</summary>
    private static string BuiltInSettingsFile()
    {
        var assets = ContentRoot.FindBuiltIn();
        return assets is null ? BuiltInSettingsPath : Path.Combine(assets.Directory, "settings", "ads.json");
    }

    private readonly Option<string> _host = new("--host")
    {
        Description = "Host application to talk to: none (every ad call does nothing) or simulated (shows what each ad would be).",
        DefaultValueFactory = _ => "none",
    };

    private readonly Option<string> _channel = new("--channel")
    {
        Description = "Publisher channel the simulated host reports: VIVO (default), MI or OPPO.",
    };

    private readonly Option<string> _adSettings = new("--ad-settings")
    {
        Description = $"Ad settings file laid over {BuiltInSettingsPath} (identifiers, reward answer time limit).",
    };

    public HostOptions(Command command)
    {
        command.Options.Add(_host);
        command.Options.Add(_channel);
        command.Options.Add(_adSettings);
        AcceptOnly(_host, "none or simulated", "none", "simulated");
        AcceptOnly(_channel, "VIVO, MI or OPPO, in capitals", SimulatedHost.Channels);
        command.Validators.Add(result =>
        {
            if (result.GetResult(_channel) is not null && result.GetValue(_host) != "simulated")
                result.AddError("--channel needs --host simulated");
        });
    }

    // One clear line for a value outside the list, matched exactly as the host would match it.
    private static void AcceptOnly(Option<string> option, string expected, params string[] values) =>
        option.Validators.Add(result =>
        {
            string? value = result.GetValueOrDefault<string>();
            if (value is not null && !values.Contains(value))
                result.AddError($"{option.Name}: expected {expected}, got '{value}'");
        });

    /// <summary>
    /// Reads the ad settings and installs the chosen host into <paramref name="world"/>. False, with
    /// the reason on stderr, when the settings file given on the command line cannot be used.
    /// </summary>
    public bool TryApply(ParseResult result, World world, out SimulatedHost? simulated)
    {
        simulated = null;
        var settings = new AdSettings();
        try
        {
            settings = AdSettings.Read(BuiltInSettingsFile(), settings);
        }
        catch (InvalidDataException e)
        {
            // Ads are not worth stopping the game for: say so once and go on without identifiers.
            Console.Error.WriteLine($"fireworks: {e.Message}; ads run without identifiers");
        }
        if (result.GetValue(_adSettings) is { } path)
        {
            try
            {
                settings = AdSettings.Read(path, settings);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine($"fireworks: --ad-settings {e.Message}");
                return false;
            }
        }
        world.Settings.Set(settings);

        if (result.GetValue(_host) == "simulated")
        {
            simulated = new SimulatedHost(world, result.GetValue(_channel) ?? "VIVO");
            world.Host = simulated;
            world.AddSystem(simulated);
        }
        return true;
    }
}
