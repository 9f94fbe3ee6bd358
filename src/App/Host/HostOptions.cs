using System.CommandLine;
using Fireworks.App.Commands;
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

    // Matched exactly, as the host would match them.
    private readonly Option<string?> _host = OptionValues.OneOf("--host", "none or simulated", new[] { "none", "simulated" },
        "Host application to talk to: none (every ad call does nothing) or simulated (shows what each ad would be).");

    private readonly Option<string?> _channel = OptionValues.OneOf("--channel", "VIVO, MI or OPPO, in capitals", SimulatedHost.Channels,
        "Publisher channel the simulated host reports: VIVO (default), MI or OPPO.");

    private readonly Option<string?> _adSettings = OptionValues.Path("--ad-settings", "an ad settings file",
        $"Ad settings file laid over {BuiltInSettingsPath} (identifiers, reward answer time limit).", "FILE");

    public HostOptions(Command command)
    {
        command.Options.Add(_host);
        command.Options.Add(_channel);
        command.Options.Add(_adSettings);
        // Read from the tokens: a wrong --host value has its own message and no value to compare.
        command.Validators.Add(result =>
        {
            if (result.GetResult(_channel) is not null && result.GetResult(_host) is not { Tokens: [{ Value: "simulated" }] })
                result.AddError("--channel needs --host simulated");
        });
    }

    // The settings read for one command line, so the file is read (and a warning given) once.
    private (ParseResult result, AdSettings settings)? _read;

    /// <summary>
    /// Reads the built-in ad settings and the --ad-settings file over them, before the window
    /// opens. False, with the reason on stderr, when the file given on the command line cannot be used.
    /// </summary>
    public bool TryReadSettings(ParseResult result)
    {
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
        _read = (result, settings);
        return true;
    }

    /// <summary>Installs the ad settings read by <see cref="TryReadSettings"/> and the chosen host into <paramref name="world"/>.</summary>
    public bool TryApply(ParseResult result, World world, out SimulatedHost? simulated)
    {
        simulated = null;
        if (_read?.result != result && !TryReadSettings(result)) return false;
        world.Settings.Set(_read!.Value.settings);

        if (result.GetValue(_host) == "simulated")
        {
            simulated = new SimulatedHost(world, result.GetValue(_channel) ?? "VIVO");
            world.Host = simulated;
            world.AddSystem(simulated);
        }
        return true;
    }
}
