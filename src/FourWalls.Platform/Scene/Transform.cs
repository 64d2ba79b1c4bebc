/*
 * Stores an object's local position, Euler angles and scale, and works out world values on each
 * read by walking up the parents, so a change to a parent shows at once in its children. World
 * angles and scale are per-axis sums and products along that chain, while positions go through the
 * composed matrices. World setters convert to local values against the parents' current state, so
 * move or turn a parent before placing its child in world terms.
 */
namespace FourWalls.Platform;

/// <summary>Position, rotation and scale of an object, local to its parent. Rotations of this 2D game are
/// about the screen's normal (z); x and y angles are stored and composed but never needed.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local rotation as Euler angles in degrees, kept as set.</summary>
    public Vector3 LocalEulerAngles { get => _localEuler; set => _localEuler = value; }

    public Quaternion LocalRotation
    {
        get => FromEuler(_localEuler);
        // Keeps only the turn about z; the stored x and y angles become 0.
        set => _localEuler = new Vector3(0, 0, ZAngleOf(value));
    }

    /// <summary>World rotation angles, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            var e = _localEuler;
            for (var p = Parent; p != null; p = p.Parent) e += p._localEuler;
            return new Vector3(Angles.Normalize(e.X), Angles.Normalize(e.Y), Angles.Normalize(e.Z));
        }
        set
        {
            var parentEuler = Vector3.Zero;
            for (var p = Parent; p != null; p = p.Parent) parentEuler += p._localEuler;
            // Stored without normalizing: under parents summing to 30, setting 10 stores -20,
            // which reads back as 10.
            _localEuler = value - parentEuler;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var e = _localEuler;
            for (var p = Parent; p != null; p = p.Parent) e += p._localEuler;
            return FromEuler(e);
        }
        set => EulerAngles = new Vector3(0, 0, ZAngleOf(value));
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// Row-vector order: scale, then rotate, then translate, so the object's own scale and rotation
    /// leave its offset alone.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(FromEuler(_localEuler)) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { _localPosition = value; return; }
            // A zero scale among the parents leaves no inverse; the world value is then stored as
            // the local one.
            _localPosition = Matrix4x4.Invert(Parent.LocalToWorld, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public void Rotate(float degreesAboutZ) => _localEuler.Z += degreesAboutZ;

    public static Quaternion FromEuler(Vector3 e) =>
        e.X == 0 && e.Y == 0
            ? Angles.AboutZ(e.Z)
            : Quaternion.CreateFromYawPitchRoll(e.Y * MathF.PI / 180f, e.X * MathF.PI / 180f, e.Z * MathF.PI / 180f);

    /// <summary>
    /// A quaternion and its negation agree: z = w = 0.7071 gives 90, both negated give -270,
    /// normalized to 90.
    /// </summary>
    private static float ZAngleOf(Quaternion q) => Angles.Normalize(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI);
}
