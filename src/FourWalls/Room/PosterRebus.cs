using FourWalls.Locks;

namespace FourWalls.Room;

/// <summary>One piece of the poster rebus: each press moves it up to its next height marker, from the fourth back
/// to the first, keeping its own x and z.</summary>
public sealed class AutoRebusScript : Component, IContentCheck
{
    private const int Positions = 4;

    /// <summary>Four markers whose heights are the piece's four positions.</summary>
    public List<GameObject> PositionButton = new();
    /// <summary>The current position, 0 to 3; authored as the start position.</summary>
    public int positionNumber;

    public void AutoMove()
    {
        positionNumber++;
        if (positionNumber == Positions) positionNumber = 0;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, PositionButton[positionNumber].Transform.Position.Y, p.Z);
        PlaySound("move");
    }

    public void CheckContent(ContentCheck check)
    {
        if (PositionButton.Count != Positions) check.Report(nameof(PositionButton), $"needs {Positions} markers, has {PositionButton.Count}");
        for (int i = 0; i < PositionButton.Count; i++)
            if (PositionButton[i] == null) check.Report(nameof(PositionButton), $"entry {i} names no object");
        if (positionNumber is < 0 or >= Positions) check.Report(nameof(positionNumber), $"{positionNumber} is not a position 0 to 3");
    }
}

/// <summary>The poster rebus: in each frame in which every piece stands at the height its code entry names, it
/// writes "Victory", freezes the pieces and enables the podium's code lock.</summary>
public sealed class PlakatLogikScript : Component, IContentCheck
{
    private const int Pieces = 8;

    /// <summary>The target position of each piece, 0 to 3.</summary>
    public List<int> codeNumber = new();
    public List<GameObject> autoButton = new();
    public GameObject? AutoPlaceMaster;
    public bool Ready;

    private bool _solved; // the solution holds for many frames; it sounds once
    private AutoRebusScript?[] _pieces = Array.Empty<AutoRebusScript?>();
    private Button?[] _widgets = Array.Empty<Button?>();

    protected override void Start()
    {
        Ready = true;
        _pieces = new AutoRebusScript?[autoButton.Count];
        _widgets = new Button?[autoButton.Count];
        for (int i = 0; i < autoButton.Count; i++)
        {
            _pieces[i] = autoButton[i]?.GetComponent<AutoRebusScript>();
            _widgets[i] = autoButton[i]?.GetComponent<Button>();
        }
    }

    protected override void Update()
    {
        if (!Ready)
        {
            Log("No action");
            return;
        }
        if (!CodeShown()) return;
        Log("Victory");
        VictoryCurrect();
        if (!_solved) PlaySound("solved");
        _solved = true;
    }

    /// <summary>The eight pieces stand at their code's heights, compared in order up to the first difference;
    /// fewer than eight pieces or code entries never do.</summary>
    private bool CodeShown()
    {
        if (_pieces.Length < Pieces || codeNumber.Count < Pieces) return false;
        for (int k = 0; k < Pieces; k++)
            if (_pieces[k] is not { } piece || piece.positionNumber != codeNumber[k]) return false;
        return true;
    }

    /// <summary>Freezes every piece and enables the podium's code lock.</summary>
    public void VictoryCurrect()
    {
        foreach (var b in _widgets)
            if (b != null) b.Interactable = false;
        if (AutoPlaceMaster?.GetComponent<PlaceWinPassword>() is { } podium) podium.Ready = true;
    }

    public void CheckContent(ContentCheck check)
    {
        if (codeNumber.Count != Pieces) check.Report(nameof(codeNumber), $"needs {Pieces} entries, has {codeNumber.Count}");
        for (int k = 0; k < codeNumber.Count; k++)
            if (codeNumber[k] is < 0 or > 3) check.Report(nameof(codeNumber), $"entry {k} ({codeNumber[k]}) is not a position 0 to 3");
        if (autoButton.Count != Pieces) check.Report(nameof(autoButton), $"needs {Pieces} pieces, has {autoButton.Count}");
        for (int k = 0; k < autoButton.Count; k++)
        {
            var o = autoButton[k];
            if (o?.GetComponent<AutoRebusScript>() == null) check.Report(nameof(autoButton), $"entry {k} has no AutoRebusScript");
            else if (o.GetComponent<Button>() == null) check.Report(nameof(autoButton), $"entry {k} ({o.Path}) has no button");
        }
        if (AutoPlaceMaster?.GetComponent<PlaceWinPassword>() == null) check.Report(nameof(AutoPlaceMaster), "carries no PlaceWinPassword");
    }
}
