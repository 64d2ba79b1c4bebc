using System.Collections;

namespace FourWalls.Platform;

/// <summary>Behaviour attached to an object. The scene calls Awake when the component first becomes active,
/// Start before its first frame, then FixedUpdate (50 per second of game time) and Update each frame, and
/// OnDestroy once when its object is destroyed or its scene ends, if it ever woke.</summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && GameObject != null && Scene.IsLive && GameObject.ActiveInHierarchy) Scene.AwakeComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
    public bool IsDestroyed { get; internal set; }

    internal bool awoken, started;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    /// <summary>The component's teardown: undo what it hooked into outside its own object (events of services,
    /// other objects' references to it). Its sequences have already ended.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>A press of the primary pointer that began on this object's 2D collider.</summary>
    protected virtual void OnMouseDown() { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunMouseDown() => OnMouseDown();
    internal void RunDestroy() { if (awoken) OnDestroy(); }

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.
    /// Yield null to wait one frame, or <see cref="WaitForSeconds"/>; anything else is an error.</summary>
    public Sequence StartCoroutine(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    public void StopAllCoroutines() => Scene.Sequences.StopAll(this);

    /// <summary>Plays the sound that the sound table gives this action of this component ("Drawer.open"); at most
    /// one such sound plays per frame, the one of highest priority.</summary>
    protected void PlaySound(string action) => Scene.Services.Audio.Cue(this, action);

    /// <summary>Keeps the named looping sound playing for this component, or stops it (null).</summary>
    protected void LoopSound(string? action) => Scene.Services.Audio.SetLoop(this, action);

    /// <summary>Writes a line to the debug log.</summary>
    protected void Log(string line) => Scene.Services.Log.Write(line);

    public override string ToString() => $"{GameObject?.Path}:{GetType().Name}";
}
