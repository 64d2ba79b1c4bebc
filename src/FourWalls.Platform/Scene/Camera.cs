namespace FourWalls.Platform;

/// <summary>The design screen: 1280x720 pixels, letterboxed into any window.</summary>
public static class Screen
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;
    public const float Aspect = DesignWidth / DesignHeight;
}

/// <summary>An orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5.4f;

    public float Aspect => Screen.Aspect;

    /// <summary>Design pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.DesignHeight / (2f * OrthographicSize);

    /// <summary>A design-screen point (pixels, origin bottom left) in the world; z is the camera's.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        float k = PixelsPerUnit;
        return new Vector3(p.X + (screen.X - Screen.DesignWidth / 2) / k, p.Y + (screen.Y - Screen.DesignHeight / 2) / k, p.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float k = PixelsPerUnit;
        return new Vector2((world.X - p.X) * k + Screen.DesignWidth / 2, (world.Y - p.Y) * k + Screen.DesignHeight / 2);
    }
}
