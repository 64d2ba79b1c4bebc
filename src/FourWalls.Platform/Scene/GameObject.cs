namespace FourWalls.Platform;

/// <summary>A named, tagged object of a scene with a transform, components and ordered children.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    internal readonly List<GameObject> children = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Made by the platform for itself (an advertisement): left out of saved runs with its children.</summary>
    public bool NotSaved { get; set; }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object lies under an overlay <see cref="Canvas"/> (design pixels) rather than in the world.</summary>
    public bool IsOnOverlay
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() != null) return true;
            return false;
        }
    }

    /// <summary>Active and every ancestor active: only such objects run, draw and are hit.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (!value)
        {
            // a piece taken out of view, not with its view
            if (Scene.IsLive && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy)) Scene.Motion.Hidden(this);
            return;
        }
        if (!ActiveInHierarchy) return;
        Scene.AwakeSubtree(this);
        if (Scene.IsLive) Scene.Motion.Shown(this);
    }

    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => children.Count;
    public GameObject GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : Scene.roots.IndexOf(this);

    /// <summary>Moves this object among its siblings; index 0 is drawn first, beneath the others.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : Scene.roots;
        int from = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (from == index) return;
        list.RemoveAt(from);
        list.Insert(index, this);
    }

    /// <summary>Re-parents the object; with <paramref name="keepWorldPosition"/> its world position, rotation and scale stay where they were.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        var worldPos = Transform.Position;
        var worldEuler = Transform.EulerAngles;
        var worldScale = Transform.LossyScale;
        (Parent != null ? Parent.children : Scene.roots).Remove(this);
        Parent = parent;
        (parent != null ? parent.children : Scene.roots).Add(this);
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.EulerAngles = worldEuler;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachTo(GameObject? parent)
    {
        Parent = parent;
        (parent != null ? parent.children : Scene.roots).Add(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already belongs to an object");
        component.GameObject = this;
        _components.Add(component);
        if (Scene.IsLive && ActiveInHierarchy) Scene.AwakeComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component whose class has the given simple name.</summary>
    public Component? GetComponent(string className)
    {
        foreach (var c in _components)
            if (c.GetType().Name == className && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>On this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } t) return t;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>A descendant by slash-separated path of names, e.g. "Panel/Close".</summary>
    public GameObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var c in o.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>The path from the scene root, e.g. "/HUD/Inventori/Slots".</summary>
    public string Path => Parent == null ? "/" + Name : Parent.Path + "/" + Name;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
        foreach (var child in children) child.MarkDestroyed();
    }

    /// <summary>Calls every component's teardown, children after their parent.</summary>
    internal void RunTeardown()
    {
        foreach (var c in _components) c.RunDestroy();
        foreach (var child in children) child.RunTeardown();
    }

    internal void DetachFromParent()
    {
        (Parent != null ? Parent.children : Scene.roots).Remove(this);
    }

    public override string ToString() => Path;
}
