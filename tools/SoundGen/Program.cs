using Fireworks.Tools.SoundGen;

// soundgen DIR          writes every firework clip into DIR
// soundgen --check DIR  checks the clips in DIR against the recipes
return args switch
{
    ["--check", var folder] => OutputCheck.Run(folder),
    [var folder] when !folder.StartsWith('-') => ClipWriter.WriteAll(folder),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: soundgen DIR          write all clips into DIR");
    Console.Error.WriteLine("       soundgen --check DIR  check the clips in DIR");
    return 2;
}
