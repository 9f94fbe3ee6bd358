/*
 * Takes one folder argument and passes two sets of named pictures through Write, which encodes
 * each as a PNG; bad usage exits with 2 before anything is written.
 */
using Fireworks.Engine.Assets;
using Fireworks.Tools.IconGen;

// icongen ASSETS   writes the firework icons into ASSETS/sprites/icons and the body textures into ASSETS/textures
if (args is not [var assets] || assets.StartsWith('-'))
{
    Console.Error.WriteLine("usage: icongen ASSETS   write the icons and textures under the assets folder ASSETS");
    return 2;
}
Write(Path.Combine(assets, "sprites", "icons"), Icons.All());
Write(Path.Combine(assets, "textures"), Textures.All());
return 0;

static void Write(string folder, IEnumerable<(string name, Canvas picture)> pictures)
{
    Directory.CreateDirectory(folder);
    // Textures.All yields lazily, so each texture is painted just before its file is written, and
    // a failure midway leaves the earlier files on disk.
    foreach (var (name, picture) in pictures)
    {
        var path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, PngEncoder.Encode(picture.ToRgba8(), picture.Width, picture.Height, new PngLayout(Alpha: true, Smallest: true)));
        Console.WriteLine($"{path}  {picture.Width}x{picture.Height}");
    }
}
