/*
 * Builds two panels once in Awake and leaves them hidden; from then on only one is switched on at
 * a time. Each button carries a reflected method and an int, so presses arrive through two entry
 * points: Choose for moving between panels and leaving, Change for editing a setting. OpenPause
 * saves the input block and stops the scene, and Resume undoes both, so the two calls must pair
 * up. The settings rows and their button codes share one index, which Change decodes to find the
 * setting and Refresh relies on to rewrite the values.
 */
using FourWalls.View;
using System.Globalization;
using System.Reflection;

namespace FourWalls.Shell;

/// <summary>The pause panel over a stage (the HUD's gear, or Esc on a wall): Resume, Settings, Help, Main menu
/// and Quit, with the stage stopped beneath it; and the settings panel, whose changes apply at once and are
/// saved in the player's settings file. Both panels are built here from the menu's art, on this object's
/// overlay, which sorts above the HUD, the help panel and the banner.</summary>
public sealed class PauseMenu : Component
{
    public const string PausePanelName = "PausePanel";
    public const string SettingsPanelName = "SettingsPanel";

    /// <summary>The stage's help, opened by the Help button and used for the way back to the menu.</summary>
    public HelpScript? Help;

    /// <summary>
    /// Buttons carry these as plain ints and Choose casts them back. Hotspots has no button among
    /// those built here.
    /// </summary>
    private enum Choice { Resume, Settings, Help, MainMenu, Quit, Back, Hotspots }

    /// <summary>
    /// GetMethod with only a name finds public methods, so Choose and Change must stay public and
    /// must not be overloaded: a private one would give null here, and a second overload would
    /// throw.
    /// </summary>
    private static readonly MethodInfo ChooseMethod = typeof(PauseMenu).GetMethod(nameof(Choose))!;
    private static readonly MethodInfo ChangeMethod = typeof(PauseMenu).GetMethod(nameof(Change))!;
    private static readonly Color Ink = new(0.29f, 0.16f, 0.05f, 1f);
    private static readonly Color Heading = new(0.35f, 0.13f, 0.21f, 1f);

    private const string KeysHelp =
        "Left / Right or A / D turn   ·   Esc, Backspace or Down go back   ·   1 - 8 pick a slot\n" +
        "Tab / Shift+Tab move the ring   ·   Enter presses it   ·   hold Space for hotspots\n" +
        "H asks for a hint   ·   F11 or Alt+Enter full screen";

    private GameObject? _pause, _settings;
    /// <summary>
    /// A row's place in this list is the row number inside its buttons' codes, so entries must be
    /// added in the order the rows are built and never reordered.
    /// </summary>
    private readonly List<(PlayerSetting Setting, Text Value)> _rows = new();
    /// <summary>
    /// The input block as it was before the pause, written by OpenPause and put back by Resume.
    /// </summary>
    private bool _blockedBefore;

    public bool IsOpen => _pause is { ActiveSelf: true } || _settings is { ActiveSelf: true };

    protected override void Awake()
    {
        _pause = BuildPausePanel();
        _settings = BuildSettingsPanel();
        _pause.SetActive(false);
        _settings.SetActive(false);
    }

    /// <summary>The HUD's gear button.</summary>
    public void OpenPause()
    {
        // Without this guard a second call would save the block the pause itself set, and Resume
        // would then leave the input blocked.
        if (IsOpen) return;
        _blockedBefore = Scene.Input.Blocked;
        Scene.Input.Blocked = true;
        Scene.Paused = true;
        Show(_pause);
        PlaySound("open");
        Log("Paused");
    }

    /// <summary>The HUD's reveal button: marks every tappable thing until pressed again.</summary>
    public void ToggleHotspots()
    {
        Scene.RevealHotspots = !Scene.RevealHotspots;
        PlaySound(Scene.RevealHotspots ? "reveal" : "unreveal");
    }

    public void Choose(int choice)
    {
        // Resume and Hotspots are left out because they play their own sounds. Help and Main menu
        // play this one and then Resume's "close".
        if ((Choice)choice is not (Choice.Resume or Choice.Hotspots)) PlaySound("button");
        switch ((Choice)choice)
        {
            case Choice.Resume: Resume(); break;
            // The value labels are built empty, so they are filled before the panel shows.
            case Choice.Settings: Refresh(); Show(_settings); break;
            case Choice.Back: Show(_pause); break;
            case Choice.Help:
                // Resume comes first so that the panels are off and the pause is undone before the
                // help panel opens.
                Resume();
                Help?.OpenHelpPanel();
                break;
            case Choice.MainMenu:
                Resume();
                if (Help != null) Help.ExitGame();
                else Scene.SceneManager.LoadScene(HelpScript.MenuScene);
                break;
            case Choice.Quit: Scene.Services.Window.Quit(); break;
            case Choice.Hotspots: ToggleHotspots(); break;
        }
    }

    /// <summary>A settings row's button: <c>row * 3 + action</c>, the action 0 for the next value (a switch or
    /// a list), 1 for less and 2 for more (a number, by tens).</summary>
    public void Change(int code)
    {
        // Row 4, for example, owns codes 12 to 14: 13 gives row 4 and action 1, which is less. A
        // code past the last row is ignored.
        int row = code / 3, action = code % 3;
        if (row < 0 || row >= _rows.Count) return;
        var s = _rows[row].Setting;
        var player = Scene.Services.Player;
        string value;
        // Full screen is read from the window, not from the saved setting, so the press flips what
        // the player actually sees.
        if (s.IsBool) value = s.Name == "fullscreen" ? (!Scene.Services.Window.IsFullScreen ? "true" : "false") : (player.GetBool(s.Name) ? "false" : "true");
        else if (s.IsNumber) value = Math.Clamp(player.GetInt(s.Name) + (action == 1 ? -10 : 10), s.Min, s.Max).ToString(CultureInfo.InvariantCulture);
        else
        {
            int at = Array.IndexOf(s.Choices!, player.Get(s.Name));
            // The last choice wraps to the first: with three choices, index 2 gives 3 % 3 = 0. A
            // saved value that is not in the list has index -1 and so also moves to the first.
            value = s.Choices![(at + 1) % s.Choices.Length];
        }
        player.Set(s.Name, value);
        Refresh();
        // after the change, so a volume just set is heard at its new level
        PlaySound("change");
    }

    private void Resume()
    {
        _pause?.SetActive(false);
        _settings?.SetActive(false);
        // Put back rather than cleared, so a block that was in force before the pause outlasts it.
        Scene.Input.Blocked = _blockedBefore;
        Scene.Paused = false;
        PlaySound("close");
        Log("Resumed");
    }

    private void Show(GameObject? panel)
    {
        // Comparing both panels with the one asked for turns the other off in the same call.
        _pause?.SetActive(panel == _pause);
        _settings?.SetActive(panel == _settings);
    }

    private void Refresh()
    {
        var player = Scene.Services.Player;
        foreach (var (s, text) in _rows)
        {
            // The named arms must stay above the general ones: full screen is a switch too, and
            // the IsBool arm would show its saved value instead of the window's state. A size
            // stored as 1280x720 reads "1280 x 720".
            text.Value = s.Name switch
            {
                "fullscreen" => Scene.Services.Window.IsFullScreen ? "On" : "Off",
                "textSize" => player.Get(s.Name) + " %",
                "windowSize" => player.Get(s.Name).Replace("x", " x ", StringComparison.Ordinal),
                _ when s.IsBool => player.GetBool(s.Name) ? "On" : "Off",
                _ => player.Get(s.Name),
            };
        }
    }

    private GameObject BuildPausePanel()
    {
        var panel = Scene.CreateObject(PausePanelName, GameObject);
        Backdrop(panel);
        var frame = Picture(panel, "Frame", new Vector2(640, 360), "Menu/Panel", new Vector2(560, 500));
        // The heading and buttons are children of the frame, so they scale with it; the backdrop
        // hangs on the panel and keeps its size.
        frame.AddComponent<GrowsWithText>();
        Label(frame, "Heading", new Vector2(0, 186), "Paused", 34, Heading, bold: true);
        string[] names = { "Resume", "Settings", "Help", "Main menu", "Quit" };
        // Paired with the names by index, so both arrays need the same length and order.
        Choice[] choices = { Choice.Resume, Choice.Settings, Choice.Help, Choice.MainMenu, Choice.Quit };
        for (int i = 0; i < names.Length; i++)
        {
            // Steps of 68 under buttons 58 high leave gaps of 10; the five sit at 112, 44, -24,
            // -92 and -160.
            var b = TextButton(frame, "Pause" + choices[i], new Vector2(0, 112 - i * 68), new Vector2(220, 58), names[i], 22,
                ChooseMethod, (int)choices[i]);
            // Esc resumes from here, while on the settings panel it is bound to Back, so it leaves
            // one level at a time.
            if (choices[i] == Choice.Resume) b.AddComponent<KeyShortcut>().Keys.Add(Key.Escape);
        }
        return panel;
    }

    /// <summary>
    /// A setting missing from this table still gets its row, labelled with its raw name.
    /// </summary>
    private static readonly Dictionary<string, string> Labels = new(StringComparer.Ordinal)
    {
        ["masterVolume"] = "Master volume", ["effectsVolume"] = "Effects volume", ["musicVolume"] = "Music volume",
        ["muteWhenUnfocused"] = "Mute when in the background", ["fullscreen"] = "Full screen", ["windowSize"] = "Window size",
        ["adsEnabled"] = "House advertising", ["reducedMotion"] = "Reduced motion", ["textSize"] = "Text size",
        ["colourAssist"] = "Colour assistance",
    };

    private GameObject BuildSettingsPanel()
    {
        var panel = Scene.CreateObject(SettingsPanelName, GameObject);
        Backdrop(panel);
        var frame = Picture(panel, "Frame", new Vector2(640, 360), "Menu/Panel", new Vector2(1000, 690));
        frame.AddComponent<GrowsWithText>();
        Label(frame, "Heading", new Vector2(0, 270), "Settings", 32, Heading, bold: true);
        int row = 0;
        foreach (var s in PlayerSettings.Known)
        {
            // Rows run down from 222 in steps of 43: the tenth lies at -165, and an eleventh at
            // -208 would be only 24 above the centre of the key help at -232.
            float y = 222 - row * 43;
            var line = Scene.CreateObject(s.Name, frame);
            line.Transform.LocalPosition = new Vector3(0, y, 0);
            Label(line, "Label", new Vector2(-370, 0), Labels.GetValueOrDefault(s.Name, s.Name), 21, Ink, align: TextAlign.Left);
            var value = Label(line, "Value", new Vector2(170, 0), "", 21, Ink, bold: true);
            if (s.IsNumber)
            {
                TextButton(line, "Less", new Vector2(60, 0), new Vector2(56, 38), "-", 24, ChangeMethod, row * 3 + 1);
                TextButton(line, "More", new Vector2(280, 0), new Vector2(56, 38), "+", 24, ChangeMethod, row * 3 + 2);
            }
            else TextButton(line, "Change", new Vector2(330, 0), new Vector2(110, 38), "Change", 18, ChangeMethod, row * 3);
            _rows.Add((s, value));
            row++;
        }
        Label(frame, "Keys", new Vector2(0, -232), KeysHelp, 18, Ink);
        var back = TextButton(frame, "Back", new Vector2(0, -286), new Vector2(180, 52), "Back", 22, ChooseMethod, (int)Choice.Back);
        back.AddComponent<KeyShortcut>().Keys.Add(Key.Escape);
        return panel;
    }

    // dims the stage and takes every press that misses the panel
    private void Backdrop(GameObject panel)
    {
        var o = Picture(panel, "Backdrop", new Vector2(640, 360), "Menu/LoadingBackground", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        o.GetComponent<Image>()!.Color = new Color(0f, 0f, 0f, 0.6f);
    }

    private GameObject Picture(GameObject parent, string name, Vector2 at, string sprite, Vector2 size)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var image = o.AddComponent<Image>();
        image.Sprite = Scene.Resources.LoadSprite(sprite);
        image.Size = size;
        return o;
    }

    private Text Label(GameObject parent, string name, Vector2 at, string value, float size, Color color, bool bold = false, TextAlign align = TextAlign.Center)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Align = align;
        return text;
    }

    /// <summary>
    /// The click is bound to this object, so the method must be one of its own that takes a single
    /// int.
    /// </summary>
    private GameObject TextButton(GameObject parent, string name, Vector2 at, Vector2 size, string label, float fontSize, MethodInfo method, int argument)
    {
        var o = Picture(parent, name, at, "Menu/ButtonSmall", size);
        o.AddComponent<Button>().OnClick.Add(new ClickBinding(this, method, argument));
        Label(o, "Label", new Vector2(0, 2), label, fontSize, new Color(0.29f, 0.16f, 0.05f, 1f), bold: true);
        return o;
    }
}
