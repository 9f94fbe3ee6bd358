using Fireworks.Tools.SoundGen;

// soundgen DIR  writes every firework clip into DIR
return args switch
{
    [var folder] when !folder.StartsWith('-') => ClipWriter.WriteAll(folder),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: soundgen DIR  write all clips into DIR");
    return 2;
}
