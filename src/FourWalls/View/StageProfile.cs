namespace FourWalls.View;

/// <summary>What differs between the two stages: where their resources live and what their view object is
/// called. Every class with a car-stage twin shares one implementation and takes this as data.</summary>
public sealed class StageProfile
{
    public static readonly StageProfile Room = new("", "displayImage");
    public static readonly StageProfile Car = new("Part_2_Resources/", "P2displayImage");

    // the four walls' paths, made once: a wall change happens inside a frame step
    private readonly string[] wallSprites;

    private StageProfile(string resourceRoot, string viewObjectName)
    {
        ResourceRoot = resourceRoot;
        ViewObjectName = viewObjectName;
        wallSprites = new[] { MakeWallSprite(1), MakeWallSprite(2), MakeWallSprite(3), MakeWallSprite(4) };
    }

    public string ResourceRoot { get; }
    public string ViewObjectName { get; }

    public string WallSprite(int wall) => wall is >= 1 and <= 4 ? wallSprites[wall - 1] : MakeWallSprite(wall);
    public string Sprite(string name) => ResourceRoot + "Sprites/" + name;
    public string InventoryItem(string name) => ResourceRoot + "Inventory Items/" + name;
    public string CombinedItem(string key) => ResourceRoot + "Combined Item/" + key;

    private string MakeWallSprite(int wall) => ResourceRoot + "Sprites/Wall" + wall.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A stage's view class names its stage, so generic twins can find the view and the resources.</summary>
public interface IStageView
{
    static abstract StageProfile Profile { get; }
}
