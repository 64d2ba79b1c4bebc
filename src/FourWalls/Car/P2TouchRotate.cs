namespace FourWalls.Car;

/// <summary>A piece of the power web: a press on its own collider turns it a quarter turn counter-clockwise,
/// until the web has been completed.</summary>
public sealed class P2TouchRotate : Component
{
    protected override void OnMouseDown()
    {
        if (P2EnergyMaster.connect) return;
        Transform.Rotate(90f);
        PlaySound("turn");
    }
}
