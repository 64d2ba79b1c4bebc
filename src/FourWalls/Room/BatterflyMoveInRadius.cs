namespace FourWalls.Room;

/// <summary>Circles its starting point clockwise, starting at the top: 3 radians a second on a circle of half a
/// world unit. Its z is kept at 0. With reduced motion it hovers at the top of its circle instead.</summary>
public sealed class BatterflyMoveInRadius : Component
{
    private readonly float RotateSpeed = 3f;
    private readonly float Radius = 0.5f;
    private Vector2 _centre;
    private float _angle;

    protected override void Start()
    {
        var p = Transform.Position;
        _centre = new Vector2(p.X, p.Y);
        _angle = 0f;
    }

    protected override void Update()
    {
        LoopSound("flutter");
        // kept within one turn so the angle never loses precision, however long the butterfly flies
        if (Scene.Services.Player.GetBool("reducedMotion")) _angle = 0f;
        else _angle = (_angle + RotateSpeed * Scene.Time.DeltaTime) % (2f * MathF.PI);
        Transform.Position = new Vector3(_centre.X + Radius * MathF.Sin(_angle), _centre.Y + Radius * MathF.Cos(_angle), 0f);
    }
}
