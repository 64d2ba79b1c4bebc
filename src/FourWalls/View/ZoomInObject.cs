namespace FourWalls.View;

/// <summary>A room object looked at more closely: a tap narrows the camera by <see cref="ZoomRatio"/>, centres it
/// on the object within the "cameraBounds" rectangle and takes the object out of tap hit tests.</summary>
public sealed class ZoomInObject : Component, IIneractable
{
    public const string BoundsObjectName = "cameraBounds";
    public float ZoomRatio = 0.5f;

    public void Interact(DisplayImage currentDisplay)
    {
        if (Scene.MainCamera is not { } cam) return;
        // the wall as it was fades into the closer look
        Scene.Motion.Crossfade(StageView.CrossfadeSeconds, whole: true);
        cam.OrthographicSize *= ZoomRatio;
        var p = Transform.Position;
        cam.Transform.Position = new Vector3(p.X, p.Y, cam.Transform.Position.Z);
        GameObject.Layer = Physics2D.IgnoreRaycastLayer;
        currentDisplay.CurrentState = StageView.State.zoom;
        ConstrainCamera();
        PlaySound("zoom");
    }

    /// <summary>Moves the camera back inside the bounds rectangle, edge by edge; when the view is wider (taller)
    /// than the rectangle, the left (bottom) edges end up aligned.</summary>
    public void ConstrainCamera()
    {
        if (Scene.MainCamera is not { } cam) return;
        var boundsObject = Scene.Find(BoundsObjectName);
        if (boundsObject?.GetComponent<BoxCollider2D>() is not { } box) return;
        float h = cam.OrthographicSize, w = h * cam.Aspect;
        var b = boundsObject.Transform.Position;
        var s = box.Size;
        var t = cam.Transform;
        if (t.Position.X + w > b.X + s.X * 0.5f) t.Position += new Vector3(b.X + s.X * 0.5f - (w + t.Position.X), 0, 0);
        if (t.Position.X - w < b.X + s.X * -0.5f) t.Position += new Vector3(b.X + s.X * -0.5f - (t.Position.X - w), 0, 0);
        if (h + t.Position.Y > b.Y + s.Y * 0.5f) t.Position += new Vector3(0, b.Y + s.Y * 0.5f - (h + t.Position.Y), 0);
        if (t.Position.Y - h < b.Y + s.Y * -0.5f) t.Position += new Vector3(0, b.Y + s.Y * -0.5f - (t.Position.Y - h), 0);
    }
}
