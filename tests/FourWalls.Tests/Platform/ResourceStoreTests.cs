/*
 * Looks sprites up in a real temporary folder, which the test instance creates and deletes when
 * xUnit disposes it. One store is kept while files are added, renamed and deleted beneath it, so
 * an answer left over from an earlier lookup fails the test.
 */
namespace FourWalls.Tests.Platform;

/// <summary>Resource paths are exact in case on every file system, and what a folder holds is known as it changes.</summary>
public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("fourwalls-store-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Put(string path) => File.WriteAllText(Path.Combine(_root, path), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>");

    [Fact]
    public void A_lookup_is_exact_in_case_and_sees_files_added_renamed_and_removed_since_the_last()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        Put("Sprites/Dot.svg");
        var store = new ResourceStore(_root);
        Assert.NotNull(store.SpriteFile("Sprites/Dot"));
        Assert.Null(store.SpriteFile("Sprites/dot"));
        Assert.Null(store.SpriteFile("Sprites/Ring"));

        Put("Sprites/Ring.svg");
        Assert.NotNull(store.SpriteFile("Sprites/Ring"));
        // Only the case of the name changes. Where the file system ignores case, a plain existence
        // check would still accept both spellings, so the two lookups below pass only if the store
        // compares the name as it is listed.
        File.Move(Path.Combine(_root, "Sprites/Dot.svg"), Path.Combine(_root, "Sprites/dot.svg"));
        Assert.Null(store.SpriteFile("Sprites/Dot"));
        Assert.NotNull(store.SpriteFile("Sprites/dot"));
        File.Delete(Path.Combine(_root, "Sprites/Ring.svg"));
        Assert.Null(store.SpriteFile("Sprites/Ring"));
    }
}
