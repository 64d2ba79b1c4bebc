namespace FourWalls.View;

/// <summary>The room stage's tap contract: a tappable object's component, called once per tap with the view.</summary>
public interface IIneractable
{
    void Interact(DisplayImage currentDisplay);
}

/// <summary>The car stage's tap contract.</summary>
public interface P2IInteractable
{
    void P2Interact(P2DisplayImage currentDisplay);
}
