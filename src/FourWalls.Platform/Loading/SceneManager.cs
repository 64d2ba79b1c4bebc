namespace FourWalls.Platform;

/// <summary>A scene load running in the background. <see cref="Progress"/> rises to exactly 0.9 while the scene is
/// prepared and stays there while activation is held back; once allowed, the scene replaces the current one at
/// the end of a frame and <see cref="IsDone"/> turns true.</summary>
public sealed class AsyncOperation
{
    private volatile float _progress;
    /// <summary>A load that a <see cref="ISceneLoader"/> drives; the host's loader makes and runs its own.</summary>
    public AsyncOperation(string sceneName, int buildIndex) { SceneName = sceneName; BuildIndex = buildIndex; }

    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get => _progress; internal set => _progress = value; }
    public bool IsDone { get; internal set; }

    /// <summary>For a stand-in loader: what the load reports now.</summary>
    public void Report(float progress, bool done = false)
    {
        Progress = progress;
        IsDone = done;
    }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>Set when the scene's content could not be loaded; the current scene stays.</summary>
    public ContentException? Error { get; internal set; }

    internal Task<PreparedScene>? Work;
}

internal sealed class PreparedScene
{
    public required SceneFile.SceneData Data { get; init; }
    public required Scene Scene { get; init; }
}

/// <summary>Starts background scene loads. The host is the loader; a test can put its own in its place to drive
/// a load's progress by hand.</summary>
public interface ISceneLoader
{
    AsyncOperation LoadAsync(string sceneName, int buildIndex);
}

/// <summary>Loads scenes by name or by build index.</summary>
public sealed class SceneManager
{
    public const float LoadedProgress = 0.9f;
    private readonly GameHost _host;
    private readonly string[] _buildList;

    internal SceneManager(GameHost host, string[] buildList) { _host = host; _buildList = buildList; Loader = host; }

    /// <summary>Who runs <see cref="LoadSceneAsync"/>: the host, unless a test stands in.</summary>
    public ISceneLoader Loader { get; set; }

    public IReadOnlyList<string> BuildList => _buildList;

    public string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildList.Length ? _buildList[buildIndex] : throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");

    public int IndexOf(string name) => Array.IndexOf(_buildList, name);

    /// <summary>Replaces the current scene with the named one at the end of this frame.</summary>
    public void LoadScene(string name) => _host.RequestLoad(name);

    /// <summary>Starts loading a scene in the background. A build index the list does not have fails the
    /// operation (its <see cref="AsyncOperation.Error"/> names the setting) rather than the game.</summary>
    public AsyncOperation LoadSceneAsync(int buildIndex) =>
        Loader.LoadAsync(buildIndex >= 0 && buildIndex < _buildList.Length ? _buildList[buildIndex] : "", buildIndex);
}
