using FourWalls.Car;
using FourWalls.Items;
using FourWalls.Locks;
using FourWalls.Room;

namespace FourWalls.Shell;

/// <summary>The facts that outlive a scene: static members of their owner classes, one value per process. Each
/// belongs to one stage, and every run of a stage started from the menu begins from the first-run values, so a
/// second run never starts partly solved. This is the one place that knows them all: a new flag is reset here.</summary>
public static class ProgressFlags
{
    /// <summary>Build indices of the stages that own flags.</summary>
    public const int RoomStage = 1, CarStage = 2;

    /// <summary>The room's flags back to their first-run values: the TV help unseen, the password lock shut.</summary>
    public static void ResetRoom()
    {
        ArhideaScript.PickHelp = false;
        MacPassword.Ready = false;
    }

    /// <summary>The car's flags back to their first-run values: both knife marks, no disk, no power, the web not
    /// completed, no temperature button chosen, both knobs at 0, the window clear.</summary>
    public static void ResetCar()
    {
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

    /// <summary>A fresh run of the stage with this build index (a new run from the menu, or before a saved run's
    /// flags are put back); other indices own no flags.</summary>
    public static void ResetStage(int buildIndex)
    {
        if (buildIndex == RoomStage) ResetRoom();
        else if (buildIndex == CarStage) ResetCar();
    }

    /// <summary>Every flag back to its first-run value, as in a fresh process.</summary>
    public static void ResetAll()
    {
        ResetRoom();
        ResetCar();
    }
}
