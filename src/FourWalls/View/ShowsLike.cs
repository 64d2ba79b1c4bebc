namespace FourWalls.View;

/// <summary>Keeps pieces of a wall showing what a close-up left there: piece k is on while source k is on in its
/// picture (or, with <see cref="WhileOff"/>, while it is off: a lid that is gone). A source counts as on when it
/// and its parents are active, leaving out its topmost object, the picture group, which is off whenever another
/// picture is shown. Sits on an object that is always active, so a wall is right in the first frame it shows.</summary>
public sealed class ShowsLike : Component, IContentCheck
{
    /// <summary>The close-ups' pieces that tell each state (an open lid, a lit lamp).</summary>
    public List<GameObject> Sources = new();
    /// <summary>The walls' pieces, one for each source.</summary>
    public List<GameObject> Pieces = new();
    /// <summary>Show each piece while its source is off instead.</summary>
    public bool WhileOff;

    protected override void Update()
    {
        for (int i = 0; i < Pieces.Count && i < Sources.Count; i++)
        {
            bool shown = IsOn(Sources[i]) != WhileOff;
            if (Pieces[i] is { } p && p.ActiveSelf != shown) p.SetActive(shown);
        }
    }

    /// <summary>Whether <paramref name="o"/> shows when its picture group does.</summary>
    public static bool IsOn(GameObject? o)
    {
        if (o == null || o.IsDestroyed) return false;
        for (var at = o; at.Parent != null; at = at.Parent)
            if (!at.ActiveSelf) return false;
        return true;
    }

    public void CheckContent(ContentCheck check)
    {
        if (Sources.Count != Pieces.Count) check.Report(nameof(Pieces), $"{Pieces.Count} pieces for {Sources.Count} sources: one piece for each source");
    }
}
