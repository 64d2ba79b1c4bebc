namespace FourWalls.Room;

/// <summary>The radio: while powered it shows the current channel's name and volume picture, otherwise "OFF" and
/// its off picture. Its button steps to the next of seven channels, only while powered, and its knob turns one
/// click per channel.</summary>
public sealed class RadioMasterScript : Component, IContentCheck
{
    private const int Channels = 7;

    /// <summary>The radio has power; written by the power panel.</summary>
    public bool Ready;
    public List<Sprite> volumeSprite = new();
    public Sprite? off;
    public Image? volumeMaster;
    public Text? ChangeCanal;
    public List<string> chanelList = new();
    /// <summary>The tuning knob, turned clockwise one click per channel (optional).</summary>
    public GameObject? knob;

    private const float ClickDegrees = 360f / Channels;
    private const float ClickSeconds = 0.15f;

    private static readonly string[] ChannelLoops = { "channel1", "channel2", "channel3", "channel4", "channel5", "channel6", "channel7" };

    private int text;
    private int sprite;

    protected override void Start()
    {
        text = 0;
        sprite = 0;
    }

    protected override void Update()
    {
        LoopSound(Ready ? ChannelLoops[text] : null);
        if (Ready)
        {
            ShowChannel();
            ShowVolume();
        }
        else
        {
            if (ChangeCanal != null) ChangeCanal.Value = "OFF";
            if (volumeMaster != null) volumeMaster.Sprite = off;
        }
    }

    public void ChangeKanalVolume()
    {
        if (!Ready) return;
        PlaySound("switch");
        text++;
        if (text == Channels) text = 0;
        ShowChannel();
        TurnKnob();
        sprite++;
        if (sprite == Channels) sprite = 0;
        ShowVolume();
    }

    private void ShowChannel()
    {
        if (ChangeCanal != null) ChangeCanal.Value = chanelList[text];
    }

    private void TurnKnob()
    {
        if (knob == null) return;
        float angle = -ClickDegrees * text;
        if (Scene.Motion.Reduced) knob.Transform.EulerAngles = new Vector3(0, 0, angle);
        else Tween.RotateTo(this, knob, angle, ClickSeconds, Ease.EaseOutQuad);
    }

    private void ShowVolume()
    {
        if (volumeMaster != null) volumeMaster.Sprite = volumeSprite[sprite];
    }

    public void CheckContent(ContentCheck check)
    {
        if (chanelList.Count < Channels) check.Report(nameof(chanelList), $"needs {Channels} channel names, has {chanelList.Count}");
        if (volumeSprite.Count < Channels) check.Report(nameof(volumeSprite), $"needs {Channels} volume pictures, has {volumeSprite.Count}");
        for (int i = 0; i < volumeSprite.Count; i++)
            if (volumeSprite[i] == null) check.Report(nameof(volumeSprite), $"entry {i} names no sprite");
        if (volumeMaster == null) check.Report(nameof(volumeMaster), "names no image");
        if (ChangeCanal == null) check.Report(nameof(ChangeCanal), "names no text label");
    }
}
