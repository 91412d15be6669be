using System.Text;

// Draws the app icon: a heather map pin over the town's hills on a moss-green tile. One set of shapes makes
// both the SVG and the PNGs, so they cannot drift apart.
if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("Usage: Kelmoor.IconGen OUTDIR   (writes kelmoor.svg and kelmoor-256.png, kelmoor-128.png, kelmoor-48.png)");
    return 64;
}
var outDir = Directory.CreateDirectory(args[0]).FullName;
File.WriteAllText(Path.Combine(outDir, "kelmoor.svg"), Icon.Svg(), new UTF8Encoding(false));
foreach (var size in new[] { 256, 128, 48 })
    Icon.WritePng(Path.Combine(outDir, $"kelmoor-{size}.png"), size);
Console.WriteLine($"Icons written to {outDir}");
return 0;
