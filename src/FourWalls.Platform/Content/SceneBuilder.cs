namespace FourWalls.Platform;

/// <summary>Creates objects from parsed data in three passes: objects and components, then fields (so
/// references can reach any object of the tree), then the scene's Awake calls.</summary>
internal static class SceneBuilder
{
    private readonly record struct Pending(Component Component, SceneFile.ComponentData Data, Binder.Context Ctx);

    /// <summary>Builds the scene; with <paramref name="errors"/> content errors are collected instead of thrown.</summary>
    public static void BuildScene(Scene scene, SceneFile.SceneData data, List<ContentException>? errors = null)
    {
        var pending = new List<Pending>();
        foreach (var root in data.Roots) Create(scene, root, null, null, pending, errors);
        BindAll(pending, errors);
        scene.MainCamera = scene.FindObjectOfType<Camera>();
    }

    public static GameObject Instantiate(Scene scene, Template template, GameObject? parent, List<ContentException>? errors = null)
    {
        var pending = new List<Pending>();
        var o = Create(scene, template.Root, parent, null, pending, errors);
        BindAll(pending, errors);
        return o;
    }

    private static GameObject Create(Scene scene, SceneFile.ObjectData d, GameObject? parent, GameObject? fileRoot, List<Pending> pending, List<ContentException>? errors)
    {
        var o = scene.CreateObject(d.Name, parent);
        o.Tag = d.Tag;
        o.Layer = d.Layer;
        o.Transform.LocalPosition = d.Position;
        o.Transform.LocalEulerAngles = d.Rotation;
        o.Transform.LocalScale = d.Scale;
        if (!d.Active) o.SetActive(false);
        if (d.IsFileRoot || fileRoot == null) fileRoot = o;
        foreach (var cd in d.Components)
        {
            var type = ComponentTypes.Find(cd.Type);
            if (type == null)
            {
                var e = new ContentException(d.File, d.PathInFile, cd.Type, $"no component class named '{cd.Type}'");
                if (errors == null) throw e;
                errors.Add(e);
                continue;
            }
            var c = (Component)Activator.CreateInstance(type)!;
            o.AddComponent(c);
            pending.Add(new Pending(c, cd, new Binder.Context(scene, fileRoot, d.File, d.PathInFile)));
        }
        foreach (var child in d.Children) Create(scene, child, o, fileRoot, pending, errors);
        return o;
    }

    private static void BindAll(List<Pending> pending, List<ContentException>? errors)
    {
        foreach (var p in pending)
        {
            Binder.Bind(p.Component, p.Data.Fields, p.Ctx, errors, p.Data.Origins);
            // World pictures are scenery: taps there go to colliders. Only a button's own graphic, or one that
            // asks, takes clicks and blocks the taps beneath it.
            if (p.Component is Graphic g && !p.Data.Fields.ContainsKey(nameof(Graphic.RaycastTarget))
                && !g.GameObject.IsOnOverlay && g.GameObject.GetComponent<Button>() == null)
                g.RaycastTarget = false;
        }
    }
}
