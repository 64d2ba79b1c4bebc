namespace FourWalls.Car;

/// <summary>The row of temperature buttons: with power, a press lights its own LED alone and records its index
/// in <see cref="numbersPosition"/>; without power a press does nothing.</summary>
public sealed class P2TemperaturMaster : Component, IContentCheck
{
    /// <summary>One LED per button index.</summary>
    public List<GameObject> greenIndicators = new();

    /// <summary>The temperature button last chosen; kept for the run (see ProgressFlags).</summary>
    public static int numbersPosition;

    /// <summary>Each button passes its own index.</summary>
    public void EnableVentilatorButtons(int number)
    {
        if (!P2EnergyMaster.EnergyReady) return;
        PlaySound("press");
        for (int i = 0; i < greenIndicators.Count; i++) greenIndicators[i]?.SetActive(false);
        if (number >= 0 && number < greenIndicators.Count) greenIndicators[number]?.SetActive(true);
        numbersPosition = number;
    }

    public void CheckContent(ContentCheck check)
    {
        int setting = P2ZapoteloeWindowMaster.TemperatureButtonSetting;
        if (setting >= greenIndicators.Count)
            check.Report(nameof(greenIndicators), $"has no LED for the climate setting's button {setting} ({greenIndicators.Count} entries)");
        foreach (var button in Scene.FindObjectsOfType<Button>(includeInactive: true))
            foreach (var binding in button.OnClick)
                if (binding.Target == this && binding.MethodName == nameof(EnableVentilatorButtons)
                    && (binding.Argument is not { } index || index < 0 || index >= greenIndicators.Count))
                    check.Report(nameof(greenIndicators), $"has no LED for the index {binding.Argument?.ToString() ?? "(none)"} that {button.GameObject.Path} passes");
    }
}
