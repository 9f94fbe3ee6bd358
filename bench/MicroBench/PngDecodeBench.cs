using BenchmarkDotNet.Attributes;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Rendering;

namespace Fireworks.MicroBench;

/// <summary>Reading a built-in image: the checksum walk and the pixels, for a menu icon and a body texture.</summary>
public class PngDecodeBench
{
    [Params("sprites/icons/rocket_peony.png", "textures/cake_rainbow.png")]
    public string File = "";

    private byte[] _bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var assets = ContentRoot.FindBuiltIn() ?? throw new InvalidOperationException("no built-in assets folder above the program or the current folder");
        _bytes = System.IO.File.ReadAllBytes(Path.Combine(assets.Directory, File));
    }

    [Benchmark]
    public Texture Decode() => PngDecoder.Decode(File, _bytes);
}
