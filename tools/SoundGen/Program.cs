using FourWalls.SoundGen;

// Renders every sound of the game from its recipe into content/Sounds (or the folder given), as 16-bit mono
// WAV files. Rerunning it writes the same bytes.
var outDir = args.Length == 2 && args[0] == "--out" ? args[1]
    : args.Length == 0 ? Path.Combine(FindRepo(), "content", "Sounds")
    : null;
if (outDir == null)
{
    Console.Error.WriteLine("usage: SoundGen [--out FOLDER]   (default: the repository's content/Sounds)");
    return 2;
}
long total = 0;
int count = 0;
foreach (var (path, make) in Recipes.All())
{
    var file = Path.Combine(outDir, path + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var bytes = WavFile.Encode(make());
    File.WriteAllBytes(file, bytes);
    total += bytes.Length;
    count++;
}
Console.WriteLine($"{count} sounds, {total / 1024} KiB, in {outDir}");
return 0;

static string FindRepo()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "FourWalls.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run from inside the repository, or give --out FOLDER");
}
