using Fireworks.Tools.Pictures;

// pictures DOCS [shows|demos|designs] [--only TEXT]
//   Makes the pictures of the docs folder DOCS, by running the game under Xvfb: DOCS/shows/NAME.png,
//   every built-in firework at its brightest, DOCS/demos/NAME.png, every demo scene, and
//   DOCS/designs/NAME.png, fireworks made with the designer and the designer itself.
//   "shows", "demos" or "designs" makes only those; --only keeps the ones whose name contains TEXT.
string? docs = null, only = null;
var which = new HashSet<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else if (args[i] is "shows" or "demos" or "designs") which.Add(args[i]);
    else if (docs is null && !args[i].StartsWith('-')) docs = args[i];
    else return Usage($"unexpected argument {args[i]}");
}
if (docs is null) return Usage("the docs folder is missing");
if (Game.Missing() is { } missing) return Usage(missing);
if (which.Count == 0) which.UnionWith(new[] { "shows", "demos", "designs" });

var failures = new List<string>();
if (which.Contains("shows")) failures.AddRange(ShowPictures.Make(Path.Combine(docs, "shows"), only ?? ""));
if (which.Contains("demos")) failures.AddRange(DemoPictures.Make(Path.Combine(docs, "demos"), only ?? ""));
if (which.Contains("designs")) failures.AddRange(DesignPictures.Make(Path.Combine(docs, "designs"), only ?? ""));
foreach (var f in failures) Console.Error.WriteLine(f);
return failures.Count == 0 ? 0 : 1;

static int Usage(string problem)
{
    Console.Error.WriteLine($"pictures: {problem}");
    Console.Error.WriteLine("usage: pictures DOCS [shows|demos|designs] [--only TEXT]   make DOCS/shows/*.png, DOCS/demos/*.png and DOCS/designs/*.png under Xvfb");
    return 2;
}
