using FourWalls.SoundGen;

namespace FourWalls.Tests.Tools;

/// <summary>The shipped sounds are exactly what the generator makes: a changed recipe without its files rendered
/// again, a file no recipe makes, or a recipe whose file is missing all fail here.</summary>
public class SoundGenTests
{
    [Fact]
    public void Every_shipped_sound_is_the_one_its_recipe_renders_and_every_recipe_is_shipped()
    {
        var shipped = Path.Combine(TestContent.Root, "Sounds");
        var files = Directory.EnumerateFiles(shipped, "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(shipped, f).Replace('\\', '/')[..^4]).OrderBy(p => p, StringComparer.Ordinal).ToList();
        var recipes = Recipes.All().ToList();
        Assert.Equal(recipes.Select(r => r.Path).OrderBy(p => p, StringComparer.Ordinal), files);
        var differing = new List<string>();
        foreach (var (path, make) in recipes)
        {
            var made = WavReader.Parse(WavFile.Encode(make()), path);
            var file = WavReader.Read(Path.Combine(shipped, path + ".wav"), path);
            // maths libraries may round a last bit differently on another machine: a step or two of 65536 is the same sound
            bool same = made.Pcm.Length == file.Pcm.Length;
            for (int i = 0; same && i < made.Pcm.Length; i += 2)
                same = Math.Abs(BitConverter.ToInt16(made.Pcm, i) - BitConverter.ToInt16(file.Pcm, i)) <= 2;
            if (!same) differing.Add(path);
        }
        Assert.True(differing.Count == 0, "render these again (dotnet run --project tools/SoundGen): " + string.Join(", ", differing));
    }
}
