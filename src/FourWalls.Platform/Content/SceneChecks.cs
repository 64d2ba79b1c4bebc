namespace FourWalls.Platform;

/// <summary>A content check over a whole built scene, declared by a game assembly: rules that need the game's own
/// knowledge (how taps reach components) live there, and the content check runs every one it finds.</summary>
public interface ISceneCheck
{
    void Check(Scene scene, SceneCheckReport report);
}

/// <summary>Where a scene check reports: each problem names the file the object is written in and its path.</summary>
public sealed class SceneCheckReport
{
    private readonly Scene _scene;
    private readonly string _sceneFile;
    private readonly List<string> _problems;

    internal SceneCheckReport(Scene scene, string sceneFile, List<string> problems)
    {
        _scene = scene; _sceneFile = sceneFile; _problems = problems;
    }

    public void Report(GameObject o, string message) =>
        _problems.Add($"{(_scene.SourceFiles != null && _scene.SourceFiles.TryGetValue(o, out var f) ? f : _sceneFile)}: {o.Path}: {message}");
}

internal static class SceneChecks
{
    public static void Run(Scene scene, string sceneFile, List<string> problems)
    {
        var report = new SceneCheckReport(scene, sceneFile, problems);
        foreach (var type in ComponentTypes.SceneCheckTypes())
            ((ISceneCheck)Activator.CreateInstance(type)!).Check(scene, report);
    }
}
