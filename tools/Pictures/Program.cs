using Fireworks.Tools.Pictures;

// pictures DOCS [shows|demos] [--only TEXT]
//   Makes the pictures of the docs folder DOCS, by running the game under Xvfb: DOCS/shows/NAME.png,
//   every built-in firework at its brightest, and DOCS/demos/NAME.png, every demo scene.
//   "shows" or "demos" makes only those; --only keeps the fireworks or demos whose name contains TEXT.
string? docs = null, only = null;
var which = new HashSet<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else if (args[i] is "shows" or "demos") which.Add(args[i]);
    else if (docs is null && !args[i].StartsWith('-')) docs = args[i];
    else return Usage($"unexpected argument {args[i]}");
}
if (docs is null) return Usage("the docs folder is missing");
if (Game.Missing() is { } missing) return Usage(missing);
if (which.Count == 0) which.UnionWith(new[] { "shows", "demos" });

var failures = new List<string>();
if (which.Contains("shows")) failures.AddRange(ShowPictures.Make(Path.Combine(docs, "shows"), only ?? ""));
if (which.Contains("demos")) failures.AddRange(DemoPictures.Make(Path.Combine(docs, "demos"), only ?? ""));
foreach (var f in failures) Console.Error.WriteLine(f);
return failures.Count == 0 ? 0 : 1;

static int Usage(string problem)
{
    Console.Error.WriteLine($"pictures: {problem}");
    Console.Error.WriteLine("usage: pictures DOCS [shows|demos] [--only TEXT]   make DOCS/shows/*.png and DOCS/demos/*.png under Xvfb");
    return 2;
}
