using System.Reflection;

namespace FourWalls.Platform;

/// <summary>Marks an object as the root of a screen-space overlay: its subtree is laid out in design pixels of
/// a 1280x720 screen (origin bottom left, y up) and drawn over the world, higher sort orders on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A drawn widget: a rectangle of <see cref="Size"/> centred on its object. Sizes are in the units of its
/// space: world units in the world, design pixels on an overlay. When no size is given a sprite sets it.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the widget takes pointer clicks (and blocks those beneath it).</summary>
    public bool RaycastTarget = true;
    public Vector2 Size;

    public virtual Vector2 EffectiveSize => Size;

    /// <summary>The widget's rectangle in its own space (world units, or design pixels on an overlay).</summary>
    public RectF Rect
    {
        get
        {
            var s = EffectiveSize * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y);
            var p = Transform.Position;
            return RectF.FromCenter(new Vector2(p.X, p.Y), Vector2.Abs(s));
        }
    }

    /// <summary>Natural size of a sprite in this widget's space: art is drawn at its canvas size.</summary>
    protected Vector2 NaturalSize(Sprite? sprite)
    {
        if (sprite == null) return Vector2.Zero;
        return GameObject.IsOnOverlay ? sprite.Size * (Screen.DesignHeight / 1080f) : sprite.Size / Sprite.PixelsPerUnit;
    }
}

/// <summary>Shows a sprite. <see cref="FillAmount"/> below 1 clips it from the right (a progress bar's fill).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public float FillAmount = 1f;
    public override Vector2 EffectiveSize => Size != Vector2.Zero ? Size : NaturalSize(Sprite);
}

/// <summary>Shows a part of a texture given by a uv rectangle (fractions, lower left origin).</summary>
public sealed class RawImage : Graphic
{
    public Sprite? Texture;
    public RectF UvRect = new(0, 0, 1, 1);
    public override Vector2 EffectiveSize => Size != Vector2.Zero ? Size : NaturalSize(Texture);
}

/// <summary>A text label, drawn with the game's font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;
    public string Value = "";
    public float FontSize = 32f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}

/// <summary>A call bound in content: a public method of a component, with an optional whole-number argument.</summary>
public sealed class ClickBinding
{
    private readonly MethodInfo _method;
    private readonly object?[]? _args;

    public ClickBinding(Component target, MethodInfo method, int? argument)
    {
        Target = target;
        _method = method;
        Argument = argument;
        _args = argument is { } a ? new object?[] { a } : null;
    }

    public Component Target { get; }
    public string MethodName => _method.Name;
    public int? Argument { get; }

    public void Invoke()
    {
        try { _method.Invoke(Target, _args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>Something that takes a click on its own widget (the button widget, an inventory slot).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

/// <summary>A pressable widget: a click on the graphic of its object calls its bindings, unless it is switched off
/// (<see cref="Component.Enabled"/>) or not <see cref="Interactable"/>.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool Interactable = true;
    [NotSaved] public List<ClickBinding> OnClick = new();

    /// <summary>Held while the pointer that pressed it is down: drawn darker.</summary>
    [field: NotSaved] public bool IsPressed { get; internal set; }

    public bool TakesClicks => Interactable && IsActiveAndEnabled;

    public void OnPointerClick()
    {
        if (!TakesClicks) return;
        foreach (var b in OnClick) b.Invoke();
    }
}

/// <summary>A progress bar: <see cref="Value"/> between <see cref="MinValue"/> and <see cref="MaxValue"/> sets the fill amount of <see cref="Fill"/>.</summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    public Image? Fill;
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, MinValue, MaxValue);
            if (Fill != null) Fill.FillAmount = MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        }
    }

    protected override void Awake() => Value = _value;
}
