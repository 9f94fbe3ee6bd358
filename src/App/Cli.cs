namespace Fireworks.App;

/// <summary>The fireworks command line.</summary>
public static class Cli
{
    public static int Run(string[] args)
    {
        Console.WriteLine("fireworks: not yet");
        return 0;
    }
}
