namespace FourWalls.View;

/// <summary>The view of a stage: which wall is shown, or that a close-up or a zoom replaced it. It lives on the
/// view object together with the full-screen view image.</summary>
public abstract class StageView : Component, IContentCheck
{
    public enum State { normal = 0, zoom = 1, ChangedView = 2 }

    private int currentWall;
    private int previosWall;
    private Image? _image;
    // close-up paths by sprite name, made at the first tap on each: taps are handled inside a frame step
    private readonly Dictionary<string, string> closeUpPaths = new(StringComparer.Ordinal);
    // kept for reuse: the camera goes home inside a frame step
    private readonly List<ZoomInObject> zoomables = new();
    private readonly List<IFollowsView> followers = new();

    /// <summary>The camera as the stage started: where a zoom returns to.</summary>
    public float initialCameraSize { get; private set; }
    public Vector3 initialCameraPosition { get; private set; }

    public abstract StageProfile Stage { get; }

    public State CurrentState { get; set; }

    /// <summary>The wall shown (1 to 4). Setting 5 stores 1 and 0 stores 4, so the arrows wrap around.</summary>
    public int CurrentWall
    {
        get => currentWall;
        set => currentWall = value switch { 5 => 1, 0 => 4, _ => value };
    }

    /// <summary>The full-screen image on the view object.</summary>
    public Image ViewImage => _image ??= GameObject.GetComponent<Image>()
        ?? throw new InvalidOperationException($"{GameObject.Path} has no image for the view");

    /// <summary>Name of the sprite on the view image: the key of the per-picture object groups.</summary>
    public string ViewSpriteName => ViewImage.Sprite?.Name ?? "";

    protected override void Start()
    {
        currentWall = 1;
        previosWall = 0;
        if (Scene.MainCamera is { } cam)
        {
            initialCameraSize = cam.OrthographicSize;
            initialCameraPosition = cam.Transform.Position;
        }
    }

    /// <summary>The camera is zoomed or moved off its start.</summary>
    public bool CameraMoved => Scene.MainCamera is { } cam &&
        (cam.OrthographicSize != initialCameraSize || cam.Transform.Position != initialCameraPosition);

    /// <summary>The camera back at its start, and every zoomable object back in the tap hit tests.</summary>
    public void RestoreCamera()
    {
        // inactive ones too: a zoomed object whose group a close-up switched off must come back as well
        if (CameraMoved) Scene.Motion.Crossfade(CrossfadeSeconds, whole: true);
        Scene.FindObjectsOfType(zoomables, includeInactive: true);
        foreach (var z in zoomables) z.GameObject.Layer = 0;
        if (Scene.MainCamera is not { } cam) return;
        cam.OrthographicSize = initialCameraSize;
        cam.Transform.Position = initialCameraPosition;
    }

    protected override void Update()
    {
        if (currentWall != previosWall) ShowWall();
        previosWall = currentWall;
    }

    /// <summary>Puts the picture of the current wall on the view image.</summary>
    public void ShowWall() => ShowSprite(Stage.WallSprite(currentWall));

    /// <summary>Shows a close-up from the stage's sprites in place of the wall.</summary>
    public void ShowCloseUp(string spriteName)
    {
        if (!closeUpPaths.TryGetValue(spriteName, out var path)) closeUpPaths[spriteName] = path = Stage.Sprite(spriteName);
        // from a zoomed view (the clock's, whose neighbours stay tappable) the close-up is shown whole
        if (CameraMoved) RestoreCamera();
        ShowSprite(path);
        CurrentState = State.ChangedView;
        PlaySound("closeup");
    }

    /// <summary>Puts any sprite of the stage on the view image without changing the state.</summary>
    public void ShowSprite(string path)
    {
        var next = Scene.Resources.LoadSprite(path);
        // the view before fades into this one: a turn or a close-up reads as a move, not a jump
        if (next == ViewImage.Sprite) return;
        Scene.Motion.Crossfade(CrossfadeSeconds);
        ViewImage.Sprite = next;
        // the groups follow in this same frame: no frame shows the new picture with the old one's pieces, or the
        // old picture without them (a crossfade would hold that frame: wall 4 bare of its doors and darkness)
        Scene.FindObjectsOfType(followers);
        foreach (var f in followers) f.FollowView();
    }

    public const float CrossfadeSeconds = 0.2f;

    public void CheckContent(ContentCheck check)
    {
        for (int wall = 1; wall <= 4; wall++) check.RequireSprite("walls", Stage.WallSprite(wall));
    }

    /// <summary>The view of the stage a component belongs to, looked up by the stage's view object name.</summary>
    public static TView? Of<TView>(Component c) where TView : StageView, IStageView =>
        c.Scene.Find(TView.Profile.ViewObjectName)?.GetComponent<TView>();
}

/// <summary>The room stage's view, on the object "displayImage".</summary>
public sealed class DisplayImage : StageView, IStageView
{
    public static StageProfile Profile => StageProfile.Room;
    public override StageProfile Stage => Profile;
}

/// <summary>The car stage's view, on the object "P2displayImage".</summary>
public sealed class P2DisplayImage : StageView, IStageView
{
    public static StageProfile Profile => StageProfile.Car;
    public override StageProfile Stage => Profile;
}
