using System.Collections;

namespace FourWalls.Room;

/// <summary>One book on the shelf: its button raises or lowers it. <see cref="n"/> follows the book at once;
/// the opposite move is accepted only half a second after the last one, so a quick second press repeats it.</summary>
public sealed class BookTopDown : Component
{
    private const float Lockout = 0.5f;
    private static readonly WaitForSeconds LockoutWait = new(Lockout);

    private bool Down = true;
    public GameObject? upObject;
    private Vector3 downPosition;
    /// <summary>1 while raised, 0 while lowered: what the book puzzle reads.</summary>
    public int n;

    protected override void Start()
    {
        Down = true;
        downPosition = Transform.Position;
    }

    /// <summary>Bound to the book's button.</summary>
    public void ButtonBookTop()
    {
        if (Down)
        {
            var p = Transform.Position;
            float upY = upObject != null ? upObject.Transform.Position.Y : p.Y;
            Transform.Position = new Vector3(p.X, upY, p.Z);
            if (p.Y != upY) PlaySound("up");
            StartCoroutine(ChangeBool());
        }
        if (!Down)
        {
            if (Transform.Position != downPosition) PlaySound("down");
            Transform.Position = downPosition;
            StartCoroutine(ChangeBool2());
        }
    }

    public IEnumerator ChangeBool()
    {
        n = 1;
        yield return LockoutWait;
        if (Down) Down = false;
    }

    public IEnumerator ChangeBool2()
    {
        n = 0;
        yield return LockoutWait;
        if (!Down) Down = true;
    }
}

/// <summary>The book puzzle: once exactly the books of the pattern are raised, it shows what it hid and
/// freezes every book. Until then it writes "no" for each book on every frame.</summary>
public sealed class BookGameScript : Component, IContentCheck
{
    /// <summary>Raised (1) or lowered (0), left to right: the bars on the butterfly's wings.</summary>
    private static readonly int[] Pattern = { 1, 0, 1, 1, 0, 0, 1, 0 };

    public GameObject? objectVisible;
    public List<Button> books = new();
    private bool VisibleBool;
    private BookTopDown?[] _tops = Array.Empty<BookTopDown?>();

    protected override void Start()
    {
        objectVisible?.SetActive(false);
        _tops = new BookTopDown?[books.Count];
        for (int i = 0; i < books.Count; i++) _tops[i] = books[i]?.GameObject.GetComponent<BookTopDown>();
    }

    protected override void Update()
    {
        if (VisibleBool) return;
        bool open = PatternShown();
        for (int i = 0; i < books.Count; i++)
        {
            if (!open)
            {
                Log("no");
                continue;
            }
            Log("Open");
            if (books[i] != null) books[i].Interactable = false;
            if (!VisibleBool) PlaySound("open");
            VisibleBool = true;
            VisibleObject();
        }
    }

    /// <summary>The first eight books show the pattern (fewer than eight books never do).</summary>
    private bool PatternShown()
    {
        if (_tops.Length < Pattern.Length) return false;
        for (int i = 0; i < Pattern.Length; i++)
            if (_tops[i] is not { } top || top.n != Pattern[i]) return false;
        return true;
    }

    public void VisibleObject() => objectVisible?.SetActive(true);

    public void CheckContent(ContentCheck check)
    {
        if (books.Count < Pattern.Length) check.Report(nameof(books), $"needs at least {Pattern.Length} books, has {books.Count}");
        for (int i = 0; i < books.Count; i++)
            if (books[i]?.GameObject.GetComponent<BookTopDown>() == null) check.Report(nameof(books), $"entry {i} has no BookTopDown");
    }
}
