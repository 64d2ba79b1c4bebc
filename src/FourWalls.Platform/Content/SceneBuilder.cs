namespace FourWalls.Platform;

/// <summary>Creates objects from parsed data in three passes: objects and components, then fields (so
/// references can reach any object of the tree), then the scene's Awake calls.</summary>
internal static class SceneBuilder
{
    private readonly record struct Pending(Component Component, SceneFile.ComponentData Data, Binder.Context Ctx, GameObject UseRoot);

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

    /// <param name="fileRoot">The top object of the file the parent was written in; null at a scene file's top level.</param>
    private static GameObject Create(Scene scene, SceneFile.ObjectData d, GameObject? parent, GameObject? fileRoot, List<Pending> pending, List<ContentException>? errors)
    {
        var o = scene.CreateObject(d.Name, parent);
        if (errors != null) (scene.SourceFiles ??= new())[o] = d.UseFile ?? d.File;
        o.Tag = d.Tag;
        o.Layer = d.Layer;
        o.Transform.LocalPosition = d.Position;
        o.Transform.LocalEulerAngles = d.Rotation;
        o.Transform.LocalScale = d.Scale;
        if (!d.Active) o.SetActive(false);
        // relative paths start at the top object of the file they are written in: the included file's for its
        // own entries, the use's for what the use set or added
        var own = d.IsFileRoot || fileRoot == null ? o : fileRoot;
        var atUse = d.IsFileRoot ? fileRoot ?? o : own;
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
            pending.Add(new Pending(c, cd, new Binder.Context(scene, own, d.File, d.PathInFile), atUse));
        }
        foreach (var child in d.Children) Create(scene, child, o, child.AddedAtUse ? atUse : own, pending, errors);
        return o;
    }

    private static void BindAll(List<Pending> pending, List<ContentException>? errors)
    {
        foreach (var p in pending)
        {
            if (p.Data.SetAtUse.Count == 0) Binder.Bind(p.Component, p.Data.Fields, p.Ctx, errors, p.Data.Origins);
            else
            {
                Binder.Bind(p.Component, p.Data.Fields.Where(f => !p.Data.SetAtUse.Contains(f.Key)).ToDictionary(), p.Ctx, errors, p.Data.Origins);
                Binder.Bind(p.Component, p.Data.Fields.Where(f => p.Data.SetAtUse.Contains(f.Key)).ToDictionary(), p.Ctx with { FileRoot = p.UseRoot }, errors, p.Data.Origins);
            }
            // World pictures are scenery: taps there go to colliders. Only a button's own graphic, or one that
            // asks, takes clicks and blocks the taps beneath it.
            if (p.Component is Graphic g && !p.Data.Fields.ContainsKey(nameof(Graphic.RaycastTarget))
                && !g.GameObject.IsOnOverlay && g.GameObject.GetComponent<Button>() == null)
                g.RaycastTarget = false;
        }
    }
}
