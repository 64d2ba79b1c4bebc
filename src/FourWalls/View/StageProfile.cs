namespace FourWalls.View;

/// <summary>What differs between the two stages: where their resources live and what their view object is
/// called. Every class with a car-stage twin shares one implementation and takes this as data.</summary>
public sealed class StageProfile
{
    public static readonly StageProfile Room = new("", "displayImage");
    public static readonly StageProfile Car = new("Part_2_Resources/", "P2displayImage");

    private StageProfile(string resourceRoot, string viewObjectName)
    {
        ResourceRoot = resourceRoot;
        ViewObjectName = viewObjectName;
    }

    public string ResourceRoot { get; }
    public string ViewObjectName { get; }

    public string WallSprite(int wall) => ResourceRoot + "Sprites/Wall" + wall.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public string Sprite(string name) => ResourceRoot + "Sprites/" + name;
    public string InventoryItem(string name) => ResourceRoot + "Inventory Items/" + name;
    public string CombinedItem(string key) => ResourceRoot + "Combined Item/" + key;
}

/// <summary>A stage's view class names its stage, so generic twins can find the view and the resources.</summary>
public interface IStageView
{
    static abstract StageProfile Profile { get; }
}
