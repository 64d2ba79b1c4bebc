using FourWalls.Car;
using FourWalls.Items;
using FourWalls.Locks;
using FourWalls.Room;

namespace FourWalls.Shell;

/// <summary>The facts that outlive a scene: static members of their owner classes, one value per process,
/// never saved. Only a fresh process (or a test) starts them over.</summary>
public static class ProgressFlags
{
    /// <summary>Every flag back to false or 0, as in a fresh process.</summary>
    public static void ResetAll()
    {
        ArhideaScript.PickHelp = false;
        MacPassword.Ready = false;
        P2AddDisk.UseKnife = false;
        P2OpenEngine.UseKnife = false;
        P2CDMaster.PlayReady = false;
        P2CDMaster.DiskReady = false;
        P2EnergyMaster.connect = false;
        P2EnergyMaster.EnergyReady = false;
        P2TemperaturMaster.numbersPosition = 0;
        P2TemperaturRotate.number = 0;
        P2VentilatorMaster.number = 0;
        P2ZapoteloeWindowMaster.Zapotelo = false;
    }
}
