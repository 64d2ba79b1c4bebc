namespace FourWalls.Car;

/// <summary>The fogged window: each frame it shows the code written on the glass exactly while the fan knob,
/// the temperature buttons and the temperature knob stand at the climate setting, and publishes that in
/// <see cref="Zapotelo"/>.</summary>
public sealed class P2ZapoteloeWindowMaster : Component, IContentCheck
{
    /// <summary>The climate setting: fan knob mark, temperature button index, temperature knob mark.</summary>
    public const int FanSetting = 3, TemperatureButtonSetting = 1, TemperatureKnobSetting = 4;

    /// <summary>The code written on the window.</summary>
    public GameObject? zapoteloeOknoCode;

    /// <summary>The climate is set right; rewritten every frame while the car stage runs.</summary>
    public static bool Zapotelo;

    protected override void Update()
    {
        bool result = P2VentilatorMaster.number == FanSetting
                      && P2TemperaturMaster.numbersPosition == TemperatureButtonSetting
                      && P2TemperaturRotate.number == TemperatureKnobSetting;
        if (result && !Zapotelo) PlaySound("fog");
        zapoteloeOknoCode?.SetActive(result);
        Zapotelo = result;
    }

    public void CheckContent(ContentCheck check)
    {
        if (zapoteloeOknoCode == null) check.Report(nameof(zapoteloeOknoCode), "names no code to show");
    }
}
