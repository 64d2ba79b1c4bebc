namespace FourWalls.Platform;

/// <summary>Process-wide services that every scene reaches through itself.</summary>
public sealed class Services
{
    public required DebugLog Log { get; init; }
    public required ResourceStore Store { get; init; }
    public required IClock Clock { get; set; }
    public required GameRandom Random { get; init; }
    public required Links Links { get; init; }
    public required Settings Settings { get; init; }
    public required IAdvertising Ads { get; set; }
    /// <summary>The player's own settings; a change applies at once and is saved.</summary>
    public required PlayerSettings Player { get; init; }
    public required SceneManager Scenes { get; init; }
    /// <summary>The window the game runs in; none in tests and content checks.</summary>
    public IGameWindow Window { get; set; } = new NoWindow();
    public required AudioService Audio { get; init; }
    public required RunSaves Saves { get; init; }
}

/// <summary>A loaded scene: its object tree, resources, time, input and timed sequences.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    /// <summary>For a scene built for a content check: the file each object is written in (for an included file's
    /// top object, the file holding the use).</summary>
    internal Dictionary<GameObject, string>? SourceFiles;
    private readonly List<Component> _frameList = new();

    internal Scene(string name, int buildIndex, Services services, GameTime time, Pointer input, SceneResources resources)
    {
        Name = name;
        BuildIndex = buildIndex;
        Services = services;
        Time = time;
        Input = input;
        Resources = resources;
        Sequences = new SequenceRunner(time);
        Motion = new Motion(time, () => services.Player.GetBool(Motion.ReducedMotionSetting));
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public Services Services { get; }
    public GameTime Time { get; }
    public Pointer Input { get; }
    public SceneResources Resources { get; }
    public SequenceRunner Sequences { get; }
    /// <summary>Drawing-only tweens: flights, pops and fades.</summary>
    public Motion Motion { get; }
    public SceneManager SceneManager => Services.Scenes;
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>The stage camera: the first camera of the scene.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>False while the scene is being built, so components wake only once it is complete.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>While set the scene runs nothing and its game time stands still (a pause panel over it).</summary>
    public bool Paused { get; set; }

    /// <summary>Marks every tappable thing without Space held (the HUD's reveal button).</summary>
    public bool RevealHotspots { get; set; }
    public bool IsUnloaded { get; internal set; }

    /// <summary>A stage's state as its content made it, before anything ran; null for scenes without a saved run.</summary>
    internal SceneSnapshot? Loaded { get; set; }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(name, this);
        o.AttachTo(parent);
        return o;
    }

    /// <summary>The first active object with this name, depth first in scene order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
            if (FindActive(r, name) is { } o) return o;
        return null;
    }

    private static GameObject? FindActive(GameObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.children)
            if (FindActive(c, name) is { } f) return f;
        return null;
    }

    /// <summary>An object by its path from the root ("/HUD/Inventori"), active or not.</summary>
    public GameObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in roots)
            if (r.Name == parts[0] && !r.IsDestroyed) return parts.Length == 1 ? r : r.FindChild(parts[1]);
        return null;
    }

    /// <summary>An object by name anywhere in the scene, active or not (tests and tools).</summary>
    public GameObject? FindAny(string name)
    {
        GameObject? Walk(GameObject o)
        {
            if (o.Name == name) return o;
            foreach (var c in o.children) if (Walk(c) is { } f) return f;
            return null;
        }
        foreach (var r in roots) if (Walk(r) is { } f) return f;
        return null;
    }

    /// <summary>Where an object is drawn on the design screen (pixels, origin bottom left): its graphic's
    /// rectangle, or its collider's for a world object without one (or with <paramref name="preferCollider"/>,
    /// where its presses land); null when it has neither.</summary>
    public RectF? ScreenRectOf(GameObject o, bool preferCollider = false)
    {
        var c = o.GetComponent<BoxCollider2D>();
        if (!(preferCollider && c != null) && o.GetComponent<Graphic>() is { } g && (g is not Text || c == null))
            return o.IsOnOverlay ? g.Rect : WorldToScreen(g.Rect);
        if (c != null) return WorldToScreen(c.WorldBounds);
        return null;
    }

    private RectF? WorldToScreen(RectF r)
    {
        if (MainCamera is not { } cam) return null;
        var a = cam.WorldToScreenPoint(new Vector3(r.X, r.Y, 0));
        var b = cam.WorldToScreenPoint(new Vector3(r.XMax, r.YMax, 0));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>Components of a kind on active objects (or on all, when asked), in scene order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>The same into a list of the caller's, emptied first: a list kept for reuse costs nothing more.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var r in roots) Collect(r, into, includeInactive);
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var all = FindObjectsOfType<T>();
        return all.Count > 0 ? all[0] : null;
    }

    private static void Collect<T>(GameObject o, List<T> into, bool includeInactive) where T : class
    {
        if ((!o.ActiveSelf && !includeInactive) || o.IsDestroyed) return;
        o.GetComponents(into);
        foreach (var c in o.children) Collect(c, into, includeInactive);
    }

    public GameObject Instantiate(Template template, Vector3? position = null, GameObject? parent = null)
    {
        // held back from waking while the copy is built, so its Awake sees bound fields and its children
        bool live = IsLive;
        IsLive = false;
        GameObject o;
        try { o = SceneBuilder.Instantiate(this, template, parent); }
        finally { IsLive = live; }
        if (position is { } p) o.Transform.Position = p;
        if (o.ActiveInHierarchy) AwakeSubtree(o);
        return o;
    }

    /// <summary>Removes an object and its children for good; its components run nothing more.</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.MarkDestroyed();
        o.DetachFromParent();
        o.RunTeardown();
    }

    /// <summary>The scene ends: every component that woke gets its teardown.</summary>
    internal void Unload()
    {
        IsUnloaded = true;
        foreach (var r in roots.ToArray()) r.RunTeardown();
    }

    internal void AwakeSubtree(GameObject o)
    {
        if (!IsLive || !o.ActiveSelf) return;
        foreach (var c in o.Components) AwakeComponent(c);
        for (int i = 0; i < o.children.Count; i++) AwakeSubtree(o.children[i]);
    }

    internal void AwakeComponent(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        c.RunAwake();
    }

    /// <summary>One frame of component calls: start steps, the given number of fixed steps, frame steps, sequences.</summary>
    internal void RunFrame(int fixedSteps, Pointer input)
    {
        for (int pass = 0; pass < 4 && StartPending(); pass++) { }
        for (int i = 0; i < fixedSteps; i++)
        {
            Time.InFixedStep = true;
            try
            {
                Snapshot();
                foreach (var c in _frameList)
                    if (c.started && c.IsActiveAndEnabled) c.RunFixedUpdate();
            }
            finally { Time.InFixedStep = false; }
            input.FixedStepDone();
        }
        Snapshot();
        foreach (var c in _frameList)
            if (c.started && c.IsActiveAndEnabled) c.RunUpdate();
        Sequences.Resume();
    }

    private bool StartPending()
    {
        Snapshot();
        bool any = false;
        foreach (var c in _frameList)
        {
            if (c.started || !c.IsActiveAndEnabled) continue;
            if (!c.awoken) { c.awoken = true; c.RunAwake(); }
            c.started = true;
            any = true;
            c.RunStart();
        }
        return any;
    }

    private void Snapshot()
    {
        _frameList.Clear();
        for (int i = 0; i < roots.Count; i++) Gather(roots[i]);
    }

    private void Gather(GameObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Enabled && !comps[i].IsDestroyed) _frameList.Add(comps[i]);
        var children = o.children;
        for (int i = 0; i < children.Count; i++) Gather(children[i]);
    }

    /// <summary>The topmost collider under a design-screen point on layers other than 2.</summary>
    internal BoxCollider2D? WorldHit(Vector2 screenPoint)
    {
        if (MainCamera == null) return null;
        var world = MainCamera.ScreenToWorldPoint(screenPoint);
        return Physics2D.Raycast(this, new Vector2(world.X, world.Y), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers);
    }

    /// <summary>Calls the press handlers of the topmost collider under a press (layers other than 2).</summary>
    /// <returns>the collider hit, or null</returns>
    internal BoxCollider2D? DeliverMouseDown(Vector2 screenPoint)
    {
        var hit = WorldHit(screenPoint);
        if (hit == null) return null;
        var comps = hit.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsActiveAndEnabled) comps[i].RunMouseDown();
        return hit;
    }
}
