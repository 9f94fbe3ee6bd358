/*
 * Calls the program's entry point in-process and checks what it writes to the console and returns.
 * The rows of Cases are static while the temporary folder belongs to one test instance, so they
 * carry a {dir} token that the theory fills in after it has laid out the folder. Run then swaps
 * Console.Error for a buffer around the call, and the version test does the same with Console.Out.
 * xUnit builds a new instance for each row, so a row starts from a fresh folder, and Dispose
 * deletes it afterwards. The console writers are process-wide state, so both are put back even
 * when the call throws.
 */
namespace Fireworks.App.Tests;

/// <summary>
/// Wrong command lines: each is one plain line on stderr that names the option and what it
/// expects, and exit code 2, before any window opens (these run without a display).
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The hint follows the command being parsed, but not in each row: "bench --renderer fast"
    /// expects this general one, and faults found inside bad.input or bad.json expect none.
    /// </summary>
    private const string Help = " (see 'fireworks --help')";
    private const string BenchHelp = " (see 'fireworks bench --help')";
    private const string RenderHelp = " (see 'fireworks render --help')";
    /// <summary>
    /// The upper bound is the largest 64-bit unsigned value, 2^64 - 1. The row ending in ...616 is
    /// one above it and must be refused rather than wrap round to 0.
    /// </summary>
    private const string Seed = "fireworks: --seed expects a whole number from 0 to 18446744073709551615, got ";
    private const string After = "fireworks: --after expects a number of seconds of 0 or more (such as 2.5), got ";

    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-cli-").FullName;

    /// <summary>
    /// Pairs of arguments and the full expected line. The number rows pin a culture-free format:
    /// "1,5" and "1,000" are refused, as are an exponent in a seed and NaN in a time. Sizes need a
    /// lower-case x and even sides, so 1921x1080 fails on its width alone. Paths are written with
    /// {dir}/ and a forward slash, and the message must repeat them as given.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "--seed abc", Seed + "'abc'" + Help },
        { "--seed -1", Seed + "'-1'" + Help },
        { "--seed 1e3", Seed + "'1e3'" + Help },
        { "--seed 1,000", Seed + "'1,000'" + Help },
        { "--seed 18446744073709551616", Seed + "'18446744073709551616'" + Help },
        { "--seed", Seed + "nothing" + Help },
        { "--screenshot {dir}/a.png --after 1,5", After + "'1,5'" + Help },
        { "--screenshot {dir}/a.png --after soon", After + "'soon'" + Help },
        { "--screenshot {dir}/a.png --after NaN", After + "'NaN'" + Help },
        { "--screenshot {dir}/a.png --after -2", After + "'-2'" + Help },
        { "--screenshot {dir}/a.png --after", After + "nothing" + Help },
        { "--after 3", "fireworks: --after needs --screenshot PATH" + Help },
        { "--screenshot {dir}/missing/a.png", "fireworks: --screenshot expects a .png file name it can write, got '{dir}/missing/a.png': its folder {dir}/missing does not exist" + Help },
        { "--screenshot {dir}/bad.json/a.png", "fireworks: --screenshot expects a .png file name it can write, got '{dir}/bad.json/a.png': {dir}/bad.json is a file, not a folder" + Help },
        { "--screenshot {dir}/folder.png", "fireworks: --screenshot expects a .png file name it can write, got '{dir}/folder.png': a folder of that name is in the way" + Help },
        { "--screenshot {dir}/.png", "fireworks: --screenshot expects a .png file name, got '{dir}/.png', which has no name before .png" + Help },
        { "--screenshot {dir}/a.jpg", "fireworks: --screenshot expects a .png file name, got '{dir}/a.jpg'" + Help },
        { "--content", "fireworks: --content expects a content folder, got nothing" + Help },
        { "--content {dir}/none", "fireworks: --content expects a content folder, got '{dir}/none', which is not a folder" + Help },
        { "--replay", "fireworks: --replay expects an input recording file, got nothing" + Help },
        { "--replay {dir}/none.input", "fireworks: --replay expects an input recording file, got '{dir}/none.input', which is not a file" + Help },
        { "--replay {dir}/bad.input", "fireworks: --replay {dir}/bad.input:2: expected a frame object: dt: expected a number (column 10)" },
        { "--replay {dir}", "fireworks: --replay expects an input recording file, got '{dir}', which is not a file" + Help },
        { "--ad-settings {dir}/none.json", "fireworks: --ad-settings {dir}/none.json: no such ad settings file" },
        { "--ad-settings {dir}/bad.json", "fireworks: --ad-settings {dir}/bad.json: reward_answer_timeout_seconds: expected a number of seconds above 0, got \"soon\"" },
        { "--host foo", "fireworks: --host expects none or simulated, got 'foo'" + Help },
        { "--host", "fireworks: --host expects none or simulated, got nothing" + Help },
        { "--channel MI", "fireworks: --channel needs --host simulated" + Help },
        { "--renderer", "fireworks: --renderer expects auto, cpu or gpu, got nothing" + Help },
        { "--renderer fast", "fireworks: --renderer expects auto, cpu or gpu, got 'fast'" + Help },
        { "--seed 5 --seed 6", "fireworks: --seed is given 2 times; give it once" + Help },
        { "--sed 3", "fireworks: unknown option or command '--sed'" + Help },
        { "list --content", "fireworks: --content expects a content folder, got nothing (see 'fireworks list --help')" },
        { "bench --size 1920", "fireworks: --size expects WIDTHxHEIGHT with even numbers from 16 to 7680, got '1920'" + BenchHelp },
        { "bench --size 1921x1080", "fireworks: --size expects WIDTHxHEIGHT with even numbers from 16 to 7680, got '1921x1080'" + BenchHelp },
        { "bench --size 1920X1080", "fireworks: --size expects WIDTHxHEIGHT with even numbers from 16 to 7680, got '1920X1080'" + BenchHelp },
        { "bench --size", "fireworks: --size expects WIDTHxHEIGHT with even numbers from 16 to 7680, got nothing" + BenchHelp },
        { "bench --renderer fast", "fireworks: --renderer expects auto, cpu or gpu, got 'fast'" + Help },
        { "render demo", "fireworks: --out is needed" + RenderHelp },
        { "render demo --out {dir}/video --fps abc", "fireworks: --fps expects a whole number from 10 to 240, got 'abc'" + RenderHelp },
        { "render demo --out {dir}/video --fps 5", "fireworks: --fps expects a whole number from 10 to 240, got '5'" + RenderHelp },
        { "render demo --out {dir}/video --seconds abc", "fireworks: --seconds expects a number of seconds above 0 (such as 2.5), got 'abc'" + RenderHelp },
        { "render demo --out {dir}/video --seed -1", "fireworks: --seed expects a whole number from 0 to 18446744073709551615, got '-1'" + RenderHelp },
        { "render demo --out {dir}/video --size 100000x100000", "fireworks: --size expects WIDTHxHEIGHT with even numbers from 16 to 7680, got '100000x100000'" + RenderHelp },
        { "render demo --out {dir}/bad.json/video", "fireworks: render: cannot write to {dir}/bad.json/video: {dir}/bad.json is a file, not a folder" + RenderHelp },
        { "render demo --out {dir}/rendered", "fireworks: render: {dir}/rendered already holds a render's frames; add --force to replace it" + RenderHelp },
        { "render {dir}/none.json --out {dir}/video", "fireworks: render: no show file '{dir}/none.json'" + RenderHelp },
        { "bench --section nope", $"fireworks: --section expects one of {Fireworks.App.Commands.BenchCommand.SectionNames}, got 'nope'" },
    };

    /// <summary>
    /// Lays out the same folder for each row, whether or not the row uses it, so a row can be added
    /// without its own setup. What is missing matters too: none.json, none.input and the folder
    /// "missing" must not be created here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AWrongCommandLineIsOnePlainLineAndExitCodeTwo(string args, string expected)
    {
        // The header line is valid and the fault sits on the second line, which is where the ":2:"
        // in the expected message comes from.
        File.WriteAllText(Path.Combine(_dir, "bad.input"), "{\"format\":\"fireworks-input\",\"version\":1,\"screen\":[1280,720]}\n{\"dt\":\"x\"}\n");
        // This file serves two purposes: bad ad settings when read, and a plain file standing
        // where a folder is needed in paths such as {dir}/bad.json/a.png.
        File.WriteAllText(Path.Combine(_dir, "bad.json"), "{\"reward_answer_timeout_seconds\": \"soon\"}");
        // A folder with a .png name passes the check on the extension, so the row reaches the
        // later check for something in the way.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        Directory.CreateDirectory(Path.Combine(_dir, "rendered"));
        // One frame already present is what makes "render demo --out {dir}/rendered" stop and ask
        // for --force; an empty folder would not show that.
        File.WriteAllText(Path.Combine(_dir, "rendered", "frame_000001.png"), "an earlier render's frame");
        // The token is replaced before the split, and the split is on single spaces without
        // quoting, so neither an argument nor the temporary path may contain a space.
        var (code, stderr) = Run(args.Replace("{dir}", _dir).Split(' '));

        // Comparing whole arrays also fails on a second line, such as a stack trace. It comes
        // before the exit code so that a failure shows the text that was printed.
        Assert.Equal(new[] { expected.Replace("{dir}", _dir) }, stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(Cli.UsageError, code);
    }

    [Fact]
    public void VersionIsTheProgramsNameAndItsVersion()
    {
        var stdout = Console.Out;
        var captured = new StringWriter();
        // Cli.Run takes no writer, so the only way to read its output is to replace the console's
        // own.
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Cli.Run(new[] { "--version" }));
        }
        finally
        {
            Console.SetOut(stdout);
        }
        // Carriage returns are dropped so that the pattern holds with either platform's line
        // ending. The version must be three plain numbers: 1.2.3 passes, 1.2 and 1.2.3-beta do
        // not.
        Assert.Matches(@"^fireworks [0-9]+\.[0-9]+\.[0-9]+\n$", captured.ToString().Replace("\r", ""));
    }

    private static (int code, string stderr) Run(string[] args)
    {
        var stderr = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            // Tuple elements are evaluated left to right, so the buffer is read only after Cli.Run
            // has finished writing; swapping the two would return empty text.
            return (Cli.Run(args), captured.ToString());
        }
        finally
        {
            Console.SetError(stderr);
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
