namespace FourWalls.Car;

/// <summary>The power web: each frame it tests whether every one of its 24 pieces is at its home orientation
/// and publishes the car's power in the progress flags. Completing the web sets <see cref="connect"/>, which
/// freezes the pieces; from then on the car keeps its power for the rest of the run.</summary>
public sealed class P2EnergyMaster : Component, IContentCheck
{
    /// <summary>How many pieces the web has; only the first this many entries are tested.</summary>
    public const int PieceCount = 24;

    /// <summary>The pieces of the web, indexed 0 to 23 (row by row).</summary>
    public List<GameObject> picturesWeb = new();
    /// <summary>Switched on once there is power, and never off again.</summary>
    public List<GameObject> greenIndicator = new();

    /// <summary>Every web piece has come home; kept for the rest of the run.</summary>
    public static bool connect;

    /// <summary>The car has power; rewritten every frame while the car stage runs.</summary>
    public static bool EnergyReady;

    private bool powered; // the power holds for many frames; it sounds once, when it comes

    protected override void Update()
    {
        bool result = AllPiecesHome();
        if (result)
        {
            connect = true;
            Log("electrik enable");
        }
        else
        {
            Log("No electrik");
        }
        if (result && !powered) PlaySound("power");
        powered = result;
        P2CDMaster.PlayReady = result;
        EnergyReady = result;
        if (EnergyReady)
            for (int i = 0; i < greenIndicator.Count; i++) greenIndicator[i]?.SetActive(true);
    }

    /// <summary>Whether pieces 0 to 23 all have a world orientation whose quaternion has a z of exactly 0
    /// (a whole number of full turns); stops at the first that fails. A missing piece fails.</summary>
    private bool AllPiecesHome()
    {
        if (picturesWeb.Count < PieceCount) return false;
        for (int k = 0; k < PieceCount; k++)
        {
            var piece = picturesWeb[k];
            if (piece == null || piece.Transform.Rotation.Z != 0f) return false;
        }
        return true;
    }

    public void CheckContent(ContentCheck check)
    {
        if (picturesWeb.Count != PieceCount)
            check.Report(nameof(picturesWeb), $"holds {picturesWeb.Count} pieces, the web has {PieceCount}");
        var seen = new HashSet<GameObject>();
        for (int k = 0; k < picturesWeb.Count; k++)
        {
            var piece = picturesWeb[k];
            if (piece == null) { check.Report(nameof(picturesWeb), $"entry {k} is empty"); continue; }
            if (!seen.Add(piece)) check.Report(nameof(picturesWeb), $"entry {k} repeats '{piece.Path}'");
            if (piece.GetComponent<P2TouchRotate>() == null || piece.GetComponent<BoxCollider2D>() == null)
                check.Report(nameof(picturesWeb), $"'{piece.Path}' has no P2TouchRotate and collider to turn it");
            var e = piece.Transform.EulerAngles;
            if (e.X != 0f || e.Y != 0f || e.Z % 90f != 0f)
                check.Report(nameof(picturesWeb), $"'{piece.Path}' starts at {e.Z} degrees: quarter turns never bring it home");
        }
        for (int i = 0; i < greenIndicator.Count; i++)
            if (greenIndicator[i] == null) check.Report(nameof(greenIndicator), $"entry {i} is empty");
    }
}
