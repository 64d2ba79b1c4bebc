using FourWalls.View;

namespace FourWalls.Locks;

/// <summary>A code lock: an object whose first children are its wheels, in code order. Each frame while its
/// object is active it compares the symbols the wheels show with <see cref="Password"/> and opens, once, in the
/// first frame they match. Each lock class adds only its own start and opening steps.</summary>
public abstract class CodeLock : Component, IContentCheck
{
    /// <summary>Character i is the symbol wheel i must show; characters past the wheel count are never read.</summary>
    public string Password = "";
    /// <summary>The sprites of the lock's folder, loaded at scene start; element k is shown at wheel position k.</summary>
    public List<Sprite> numberSprites = new();
    /// <summary>Entry i is the position of wheel i.</summary>
    public int[] currentIndividualIndex;
    protected bool isOpen;

    /// <summary>The glint that flares over the wheels as the lock opens.</summary>
    public const string GlintPath = "Menu/Glint";
    public const float FlourishSeconds = 0.45f;
    private Sprite? _glint;

    protected CodeLock(int wheels, string spriteFolder)
    {
        CodeLength = wheels;
        SpriteFolder = spriteFolder;
        currentIndividualIndex = new int[wheels];
    }

    /// <summary>How many wheels the lock has, and so how many code characters are compared.</summary>
    public int CodeLength { get; }

    /// <summary>The resource folder whose sprites the wheels cycle through.</summary>
    public string SpriteFolder { get; }

    public bool IsOpen => isOpen;

    protected override void Start()
    {
        StartSteps();
        isOpen = false;
        LoadAllNumberSprites();
        _glint = Scene.Resources.FindSprite(GlintPath);
    }

    protected override void Update() => OpenLocker();

    /// <summary>What this lock does at scene start, before it is closed and its sprites are loaded.</summary>
    protected virtual void StartSteps() { }

    /// <summary>What this lock does when it opens; runs once.</summary>
    protected abstract void Opening();

    /// <summary>A further condition for opening, besides the code.</summary>
    protected virtual bool CanOpen => true;

    public void LoadAllNumberSprites() => numberSprites = Scene.Resources.LoadAllSprites(SpriteFolder);

    public bool VerifyCorrectCode() => Shows(Password);

    public virtual void OpenLocker()
    {
        if (!isOpen && CanOpen && VerifyCorrectCode()) Open();
    }

    /// <summary>Runs the lock's opening and sounds it.</summary>
    protected void Open()
    {
        Opening();
        PlaySound("open");
        Flourish();
    }

    // The lock springs and a glint flares over its wheels: the player sees the code was right. Drawing only.
    private void Flourish()
    {
        // a lock that takes itself away (the terrarium's lattice) fades where it was
        if (!GameObject.ActiveInHierarchy)
        {
            if (GameObject.Parent is not { ActiveInHierarchy: false }) Scene.Motion.Crossfade(FlourishSeconds);
            return;
        }
        Scene.Motion.Enter(GameObject, new Entrance(FlourishSeconds, Ease.EaseOutElastic) { Scale = new Vector2(1.06f) });
        if (_glint == null || WheelsRect() is not { } wheels) return;
        float side = Math.Clamp(Math.Max(wheels.Width, wheels.Height) * 0.8f, 140f, 280f);
        var spot = new Vector2(wheels.XMax - wheels.Width * 0.15f, wheels.YMax - wheels.Height * 0.2f);
        Scene.Motion.Fly(_glint, RectF.FromCenter(spot, new Vector2(side * 0.4f)), RectF.FromCenter(spot, new Vector2(side)),
            FlourishSeconds, Ease.EaseOutQuad, 1f, 0f);
    }

    // the design-screen rectangle around the wheels that are in view
    private RectF? WheelsRect()
    {
        RectF? all = null;
        for (int i = 0; i < CodeLength && i < GameObject.ChildCount; i++)
        {
            var wheel = GameObject.GetChild(i);
            if (!wheel.ActiveInHierarchy || Scene.ScreenRectOf(wheel) is not { } r) continue;
            all = all is { } a ? a.Union(r) : r;
        }
        return all;
    }

    /// <summary>Whether the wheels show <paramref name="code"/>. Each wheel's symbol is the character of its sprite
    /// name at the index of the second wheel's last character, so names of one length compare their last
    /// characters. A test that cannot be completed (short code, missing wheel, image or sprite) fails.</summary>
    protected bool Shows(string code)
    {
        if (GameObject.ChildCount < Math.Max(CodeLength, 2)) return false;
        var second = NameShownBy(GameObject.GetChild(1));
        if (second == null || second.Length == 0) return false;
        int at = second.Length - 1;
        bool result = true;
        for (int i = 0; i < CodeLength; i++)
        {
            var shown = NameShownBy(GameObject.GetChild(i));
            if (i >= code.Length || shown == null || at >= shown.Length || code[i] != shown[at]) result = false;
        }
        return result;
    }

    private static string? NameShownBy(GameObject wheel) => wheel.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>Disables the 2D colliders of wheels 0 to count - 1: they stay as they are and take no more taps.</summary>
    protected void FreezeWheels(int count)
    {
        for (int i = 0; i < count && i < GameObject.ChildCount; i++) Freeze(GameObject.GetChild(i));
    }

    /// <summary>Disables the 2D collider of an object.</summary>
    protected static void Freeze(GameObject? o)
    {
        if (o?.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    /// <summary>The codes the content check reads, with the names of their fields.</summary>
    protected virtual IEnumerable<(string Field, string Code)> Codes
    {
        get { yield return (nameof(Password), Password); }
    }

    public void CheckContent(ContentCheck check)
    {
        var names = check.SpriteNamesIn(SpriteFolder);
        int positions = 0;
        for (int i = 0; i < CodeLength; i++)
        {
            var wheel = i < GameObject.ChildCount ? GameObject.GetChild(i).GetComponent<CodeWheel>() : null;
            if (wheel == null) { check.Report("wheels", $"child {i} is not a wheel: the lock has {CodeLength} wheels as its first children"); continue; }
            positions = Math.Max(positions, wheel.Positions);
        }
        if (names.Count < positions)
            check.Report("numberSprites", $"'{SpriteFolder}' holds {names.Count} sprites, fewer than the {positions} positions of a wheel");
        if (names.Select(n => n.Length).Distinct().Count() > 1)
            check.Report("numberSprites", $"the sprite names of '{SpriteFolder}' differ in length ({string.Join(", ", names)})");
        foreach (var (field, code) in Codes)
        {
            if (code.Length < CodeLength)
                check.Report(field, $"'{code}' is shorter than the {CodeLength} wheels");
            foreach (var c in code.Take(CodeLength).Distinct())
                if (!names.Any(n => n.Length > 0 && n[^1] == c))
                    check.Report(field, $"no sprite of '{SpriteFolder}' ends in the symbol '{c}'");
        }
    }
}

/// <summary>A code lock of one stage: its sprite folder lies under the stage's sprites, and it can look up the
/// stage's view.</summary>
public abstract class CodeLock<TView> : CodeLock where TView : StageView, IStageView
{
    protected TView? currentDisplay;

    protected CodeLock(int wheels, string spriteFolderName) : base(wheels, TView.Profile.Sprite(spriteFolderName)) { }

    protected void LookUpView() => currentDisplay = StageView.Of<TView>(this);
}

/// <summary>A wheel of a code lock, a tappable child of the lock object: a tap turns it to the next sprite of
/// the lock's folder, and back to the first after its last position.</summary>
public abstract class CodeWheel : Component
{
    protected CodeWheel(int positions) => Positions = positions;

    /// <summary>How many positions the wheel has; they run from 0 to this minus 1, whatever the folder holds.</summary>
    public int Positions { get; }

    /// <summary>Turns the wheel one position on. Without a sprite for the new position the picture stays.</summary>
    protected void Advance()
    {
        var master = GameObject.Parent?.GetComponent<CodeLock>();
        if (master == null) return;
        int i = GameObject.GetSiblingIndex();
        var positions = master.currentIndividualIndex;
        if (i >= positions.Length) return;
        positions[i]++;
        if (positions[i] >= Positions) positions[i] = 0;
        if (positions[i] < master.numberSprites.Count && GameObject.GetComponent<Image>() is { } image)
            image.Sprite = master.numberSprites[positions[i]];
        PlaySound("step");
    }
}

/// <summary>A wheel of the room stage.</summary>
public abstract class RoomWheel : CodeWheel, IIneractable
{
    protected RoomWheel(int positions) : base(positions) { }

    public void Interact(DisplayImage currentDisplay) => Advance();
}

/// <summary>A wheel of the car stage.</summary>
public abstract class CarWheel : CodeWheel, P2IInteractable
{
    protected CarWheel(int positions) : base(positions) { }

    public void P2Interact(P2DisplayImage currentDisplay) => Advance();
}
