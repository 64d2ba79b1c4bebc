namespace FourWalls.View;

/// <summary>What switches objects by the picture the view shows; the view calls it in the frame it changes the
/// picture.</summary>
internal interface IFollowsView
{
    void FollowView();
}

/// <summary>Keeps each managed group active exactly while the view shows the sprite of the group's name (same
/// characters, same case), so only the objects of the current picture are drawn, hit and run.</summary>
public abstract class ObjectManagerBase<TView> : Component, IFollowsView where TView : StageView, IStageView
{
    private TView? currentDisplay;
    public List<GameObject> ObjectToMange = new();

    protected override void Start() => currentDisplay = StageView.Of<TView>(this);

    protected override void Update() => MangeObjects();

    public void MangeObjects() => Apply(ObjectToMange);

    void IFollowsView.FollowView() => Update();

    protected void Apply(List<GameObject> groups)
    {
        if (currentDisplay == null) return;
        var shown = currentDisplay.ViewSpriteName;
        for (int i = 0; i < groups.Count; i++) groups[i].SetActive(groups[i].Name == shown);
    }
}

public sealed class ObjectManager : ObjectManagerBase<DisplayImage> { }

/// <summary>The car stage's manager, with a second list of groups treated by the same rule.</summary>
public sealed class P2ObjectManager : ObjectManagerBase<P2DisplayImage>
{
    public List<GameObject> ObjectToMangeFront = new();

    protected override void Update()
    {
        MangeObjects();
        MangeObjectsFronts();
    }

    public void MangeObjectsFronts() => Apply(ObjectToMangeFront);
}
