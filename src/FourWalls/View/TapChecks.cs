namespace FourWalls.View;

/// <summary>The content check for taps: everything that would make a tap on the world silently do nothing. A tap
/// reaches a component only through the stage's dispatcher, which needs the object tagged "interactable", off the
/// layer taps pass through, with an enabled collider, and a component of that stage's contract.</summary>
public sealed class TapChecks : ISceneCheck
{
    private const string Room = "room", Car = "car";
    // the overlap a pair of colliders may share at their edges without hiding one another
    private const float Touch = 0.01f;

    public void Check(Scene scene, SceneCheckReport report)
    {
        var objects = new List<GameObject>();
        foreach (var root in scene.RootObjects) Collect(root, objects);
        var stage = objects.SelectMany(o => o.Components).OfType<StageView>().Select(v => StageOf(v.GetType())).FirstOrDefault();

        foreach (var o in objects)
        {
            var takers = o.Components.Where(TakesTaps).ToList();
            foreach (var c in takers)
            {
                var name = c.GetType().Name;
                if (o.Tag != TapDispatcher<DisplayImage>.TappableTag) report.Report(o, $"{name} takes taps but the object is not tagged \"interactable\"");
                if (o.Layer == Physics2D.IgnoreRaycastLayer) report.Report(o, $"{name} takes taps but the object is on layer 2, which taps pass through");
                if (!o.Components.Any(x => x is BoxCollider2D { Enabled: true })) report.Report(o, $"{name} takes taps but the object has no enabled BoxCollider2D");
            }
            if (o.Tag == TapDispatcher<DisplayImage>.TappableTag && takers.Count == 0)
                report.Report(o, "tagged \"interactable\" but no component on it takes taps");
            if (stage == null) continue;
            foreach (var c in o.Components)
                if (StageOf(c.GetType()) is { } own && own != stage)
                    report.Report(o, $"{c.GetType().Name} is a {own} component, in the {stage} stage");
        }
        if (scene.MainCamera is { } camera) CheckHudBands(objects, camera, report);
        CheckOverlaps(scene, report);
    }

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }

    private static bool TakesTaps(Component c) => c is IIneractable or P2IInteractable;

    /// <summary>The stage a class belongs to: by the tap contract it takes, the view its generic base works for,
    /// or the folder (namespace) it is written in.</summary>
    private static string? StageOf(Type t)
    {
        if (typeof(IIneractable).IsAssignableFrom(t) || t == typeof(DisplayImage)) return Room;
        if (typeof(P2IInteractable).IsAssignableFrom(t) || t == typeof(P2DisplayImage)) return Car;
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType)
                foreach (var arg in b.GetGenericArguments())
                {
                    if (arg == typeof(DisplayImage)) return Room;
                    if (arg == typeof(P2DisplayImage)) return Car;
                }
        return t.Namespace switch { "FourWalls.Room" => Room, "FourWalls.Car" => Car, _ => null };
    }

    /// <summary>A world tap target whose centre lies under a widget of the stage's HUD (the overlay of the view
    /// buttons and the inventory bar) can never be tapped: the widget takes the press.</summary>
    private static void CheckHudBands(List<GameObject> objects, Camera camera, SceneCheckReport report)
    {
        var huds = objects.Where(o => o.Components.Any(IsViewButton)).Select(CanvasOf).OfType<GameObject>().ToHashSet();
        var bands = objects
            .Where(o => o.ActiveInHierarchy && CanvasOf(o) is { } c && huds.Contains(c))
            .SelectMany(o => o.Components.OfType<Graphic>().Where(g => g.Enabled && g.RaycastTarget).Select(g => (o, g.Rect)))
            .ToList();
        foreach (var o in objects)
        {
            if (o.IsOnOverlay) continue;
            RectF world;
            if (o.Components.Any(TakesTaps) && o.GetComponent<BoxCollider2D>() is { Enabled: true } box) world = box.WorldBounds;
            else if (o.GetComponent<Button>() != null && o.GetComponent<Graphic>() is { RaycastTarget: true } g) world = g.Rect;
            else continue;
            var centre = camera.WorldToScreenPoint(new Vector3(world.X + world.Width / 2, world.Y + world.Height / 2, 0));
            foreach (var (band, rect) in bands)
                if (rect.Contains(centre))
                {
                    report.Report(o, $"lies under {band.Path} of the HUD, which takes the taps meant for it");
                    break;
                }
        }
    }

    private static bool IsViewButton(Component c)
    {
        for (var b = c.GetType().BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(ButtonBehaviorBase<>)) return true;
        return false;
    }

    private static GameObject? CanvasOf(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) return p;
        return null;
    }

    /// <summary>Two colliders of one view (a wall or a close-up: a top object) that are active together and overlap
    /// leave part of one untappable: the press goes to the topmost.</summary>
    private static void CheckOverlaps(Scene scene, SceneCheckReport report)
    {
        foreach (var view in scene.RootObjects)
        {
            var boxes = new List<BoxCollider2D>();
            CollectActiveColliders(view, boxes);
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    RectF a = boxes[i].WorldBounds, b = boxes[j].WorldBounds;
                    float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                    if (w > Touch && h > Touch)
                        report.Report(boxes[j].GameObject, $"its collider overlaps that of {boxes[i].GameObject.Path}: a tap on the overlap reaches only one");
                }
        }
    }

    // the view itself may start hidden (it shows when chosen); below it, only what shows with it counts
    private static void CollectActiveColliders(GameObject o, List<BoxCollider2D> into)
    {
        if (o.Layer != Physics2D.IgnoreRaycastLayer && o.Tag == TapDispatcher<DisplayImage>.TappableTag)
            foreach (var c in o.Components)
                if (c is BoxCollider2D { Enabled: true } box) into.Add(box);
        foreach (var child in o.Children)
            if (child.ActiveSelf) CollectActiveColliders(child, into);
    }
}
