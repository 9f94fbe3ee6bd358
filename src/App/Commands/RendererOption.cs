using System.CommandLine;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Raylib.Rendering;

namespace Fireworks.App.Commands;

/// <summary>`--renderer auto|cpu|gpu`: which path draws the particles and their glow.</summary>
public sealed class RendererOption
{
    private readonly Option<string?> _option = OptionValues.Path("--renderer", "auto, cpu or gpu",
        "Draw particles on the GPU or the CPU; auto (the default) picks the CPU under a software OpenGL driver.", "auto|cpu|gpu");

    public void AddTo(Command command) => command.Options.Add(_option);

    /// <summary>Copies the choice into <paramref name="options"/>; false, with one line on stderr, for a value that is none of the three.</summary>
    public bool TryRead(ParseResult result, DesktopHostOptions options)
    {
        if (!TryRead(result, out var choice)) return false;
        options.Renderer = choice;
        return true;
    }

    /// <summary>The choice (auto when not given); false, with one line on stderr, for a value that is none of the three.</summary>
    public bool TryRead(ParseResult result, out RendererChoice choice)
    {
        choice = RendererChoice.Auto;
        var value = result.GetValue(_option);
        if (value is null) return true;
        if (!Enum.TryParse(value, ignoreCase: true, out choice) || !Enum.IsDefined(choice) || int.TryParse(value, out _))
        {
            Console.Error.WriteLine($"fireworks: --renderer expects auto, cpu or gpu, got '{value}' (see 'fireworks --help')");
            return false;
        }
        return true;
    }
}
