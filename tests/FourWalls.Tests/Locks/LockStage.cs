using System.Globalization;
using System.Text;
using FourWalls.Locks;
using FourWalls.Shell;

namespace FourWalls.Tests.Locks;

/// <summary>One lock as the tests build it: its classes, folder, wheel and position counts, a code, the fields its
/// opening needs, and the objects those fields name (each a root object named as given, active or not, with any
/// components). <see cref="Witness"/> is an object that the opening shows (or, with a leading '!', hides);
/// <see cref="AfterOpening"/> says what becomes of the wheels: "frozen", "turning" or "hidden".</summary>
public sealed record LockCase(
    string Master, string Wheel, string Folder, int Wheels, int Positions, string Code, bool Car,
    string Fields, string[] Objects, string Witness, string AfterOpening)
{
    public override string ToString() => Master;
}

/// <summary>Writes a small scene per lock (a camera, the stage's view, its tap dispatcher, the lock with its wheels,
/// the objects it switches) into a content folder that holds the game's real lock sprite folders, and plays it
/// through the real input path.</summary>
public static class LockStage
{
    public static readonly string[] SpriteFolders =
    {
        "Sprites/unnamed", "Sprites/YearCode", "Sprites/NumberLastQuest", "Sprites/ElectronicNumber", "Sprites/TirracNumber",
        "Sprites/NumbersMac", "Sprites/ColorAutoNumber", "Part_2_Resources/Sprites/Aptechka_code",
        "Part_2_Resources/Sprites/CodeBagaje", "Part_2_Resources/Sprites/YesterdayCodeNumber",
    };

    private static readonly string[] None = Array.Empty<string>();

    private static string Obj(string name, bool active, string components = "") =>
        $$"""{"name": "{{name}}", "active": {{(active ? "true" : "false")}}, "position": [0, -3], "components": [{{components}}]}""";

    public static readonly LockCase[] All =
    {
        new("NumberLock", "LockerNumber", "Sprites/unnamed", 4, 10, "5829", false,
            "\"OpenLockerObject\": \"/Opened\"", new[] { Obj("Opened", true) }, "Opened", "turning"),
        new("PictureLock", "LockerImage", "Sprites/YearCode", 4, 5, "2301", false,
            "\"doorSeif\": \"/doorSeif\", \"Probka\": \"/Probka\", \"ruchka\": \"/ruchka\"",
            new[] { Obj("doorSeif", false), Obj("Probka", false), """{"name": "ruchka", "rotation": 25}""" }, "Probka", "frozen"),
        new("MasterLastQuest", "LastQuestNumber", "Sprites/NumberLastQuest", 9, 5, "314204132", false,
            "\"Password_2\": \"231402413\", \"OpenLockerObject\": \"/Opened\"", new[] { Obj("Opened", false) }, "Opened", "frozen"),
        new("TimeNumberMaster", "TimeNumberLocker", "Sprites/ElectronicNumber", 4, 10, "0715", false,
            "\"OpenLockerObject\": \"/Opened\", \"indicatorRed\": \"/LedRed\", \"indicatorGreen\": \"/LedGreen\", \"textClosedOpen\": \"/Label\"",
            new[] { Obj("Opened", true), Obj("LedRed", true), Obj("LedGreen", false), Obj("Label", true, """{"type": "Text", "Value": "LOCKED"}""") },
            "Opened", "frozen"),
        new("TirrunNumberMaster", "TirrunNumber", "Sprites/TirracNumber", 9, 8, "201234521", false, "", None, "!Lock", "hidden"),
        new("ShkafMasterOpen", "ShkafNumber", "Sprites/NumbersMac", 4, 10, "4172", false,
            "\"DoorShkafMasterScript\": \"/Doors\", \"DoorMaster\": \"/Padlock\", \"DoorLeftOpen\": \"Sprites/YearCode/y4\", \"DoorLeft\": \"/PadlockImage\", \"zagelka\": \"/Shackle\"",
            new[]
            {
                Obj("Doors", true, """{"type": "DoorShkafMaster"}"""),
                """{"name": "Padlock", "tag": "interactable", "position": [0, 3], "components": [{"type": "BoxCollider2D", "Size": [1, 1]}]}""",
                Obj("PadlockImage", true, """{"type": "Image", "Sprite": "Sprites/YearCode/y0", "RaycastTarget": false}"""),
                Obj("Shackle", false),
            }, "Shackle", "frozen"),
        new("PlaceWinPassword", "AutoPlaceCodeNumber", "Sprites/ColorAutoNumber", 3, 8, "631", false,
            "\"buttonsAuto\": [\"/Lock/W0\", \"/Lock/W1\", \"/Lock/W2\"], \"spriteName\": \"/Trophy\", \"Ready\": true",
            new[] { Obj("Trophy", false) }, "Trophy", "frozen"),
        new("PasswordMac", "NumberMac", "Sprites/NumbersMac", 4, 10, "3614", false,
            "\"OpenLockerObject\": \"/MacPadlock\", \"stiker\": \"/MacHint\", \"inCodeEnterImage\": \"/MacCodeField\", \"MacPanelOn\": \"/MacKeypadIcon\", \"numberKlava\": \"/Keypad\", \"MacMaster\": \"/Mac\"",
            new[] { Obj("MacPadlock", false), Obj("MacHint", true), Obj("MacCodeField", true), Obj("MacKeypadIcon", true), Obj("Keypad", false), Obj("Mac", true) },
            "Keypad", "turning"),
        new("P2AptechkaCodeMaster", "P2ApteckaCodeNumber", "Part_2_Resources/Sprites/Aptechka_code", 3, 8, "372", true,
            "\"openAptechka\": \"/KitOpen\", \"closedAptechka\": \"/KitLid\", \"Wall12\": \"/KitLid\", \"aptechkaOpener\": \"/KitOpen\"",
            new[] { Obj("KitLid", true), Obj("KitOpen", false) }, "KitOpen", "frozen"),
        new("P2BagajeLock", "P2LockerImage", "Part_2_Resources/Sprites/CodeBagaje", 3, 8, "516", true,
            "\"doorClosed\": \"/doorClosed\", \"doorOpen\": \"/doorOpen\", \"Knife\": \"/Knife\", \"off\": \"/off\", \"on\": \"/on\"",
            new[] { Obj("doorClosed", true), Obj("doorOpen", false), Obj("Knife", false), Obj("off", false), Obj("on", false) }, "Knife", "frozen"),
        new("P2FinalCode", "P2FinalNumber", "Part_2_Resources/Sprites/YesterdayCodeNumber", 9, 12, "472815306", true,
            "\"RuchkaExit\": \"/RuchkaExit\", \"open\": \"/open\"", new[] { Obj("RuchkaExit", false), Obj("open", false) }, "RuchkaExit", "frozen"),
    };

    public static TheoryData<LockCase> Cases()
    {
        var data = new TheoryData<LockCase>();
        foreach (var c in All) data.Add(c);
        return data;
    }

    public static LockCase Case(string master) => All.Single(c => c.Master == master);

    private static readonly Lazy<string> Root = new(Compose);

    private static string Compose()
    {
        var root = Path.Combine(Path.GetTempPath(), "fw-locks-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "settings.json"), "{ \"scenes\": [" + string.Join(", ", All.Select(c => $"\"{c.Master}\"")) + "] }");
        // the locks' sprite folders, and the walls an opening shows
        foreach (var folder in SpriteFolders.Append("Sprites").Append("Part_2_Resources/Sprites"))
        {
            var to = Path.Combine(root, folder);
            Directory.CreateDirectory(to);
            foreach (var f in Directory.EnumerateFiles(Path.Combine(TestContent.Root, folder), folder.EndsWith("Sprites") ? "Wall*" : "*"))
                File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        // the glint an opening lock flares with
        Directory.CreateDirectory(Path.Combine(root, "Menu"));
        File.Copy(Path.Combine(TestContent.Root, CodeLock.GlintPath + ".svg"), Path.Combine(root, CodeLock.GlintPath + ".svg"));
        return root;
    }

    /// <summary>Names of the folder's sprites, in ordinal order: the sprite of wheel position k is element k.</summary>
    public static string[] SpriteNames(this LockCase c) =>
        Directory.EnumerateFiles(Path.Combine(TestContent.Root, c.Folder))
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    /// <summary>The sprite names that spell <paramref name="code"/>, one per wheel.</summary>
    public static string[] Spelling(this LockCase c, string code) =>
        code.Take(c.Wheels).Select(ch => c.SpriteNames().Single(n => n[^1] == ch)).ToArray();

    /// <summary>The positions that spell the case's code.</summary>
    public static int[] PositionsOf(this LockCase c, string code) =>
        code.Take(c.Wheels).Select(ch => Array.FindIndex(c.SpriteNames(), n => n[^1] == ch)).ToArray();

    /// <summary>Loads the lock's scene (first frame run). <paramref name="shown"/> gives the wheels' authored sprite
    /// names (default: the folder's first); <paramref name="fields"/> sets further fields or overrides.</summary>
    public static HeadlessGame Play(LockCase c, string[]? shown = null, string? password = null, string fields = "", string variant = "")
    {
        ProgressFlags.ResetAll();
        var name = c.Master + variant;
        File.WriteAllText(Path.Combine(Root.Value, "Scenes", name + ".json"), SceneOf(c, shown, password ?? c.Code, fields));
        var g = TestContent.Game(root: Root.Value);
        g.Load(name);
        return g;
    }

    private static string SceneOf(LockCase c, string[]? shown, string password, string fields)
    {
        var first = c.SpriteNames()[0];
        var wheels = Enumerable.Range(0, c.Wheels).Select(i =>
            $$"""
            {"name": "W{{i}}", "tag": "interactable", "position": [{{((i - (c.Wheels - 1) / 2f) * 1.1f).ToString("0.##", CultureInfo.InvariantCulture)}}, 0], "components": [
              {"type": "Image", "Sprite": "{{c.Folder}}/{{shown?[i] ?? first}}", "Size": [0.9, 0.9], "RaycastTarget": false},
              {"type": "BoxCollider2D", "Size": [0.9, 0.9]},
              {"type": "{{c.Wheel}}"}]}
            """);
        var lockFields = new StringBuilder($"\"type\": \"{c.Master}\", \"Password\": \"{password}\"");
        if (c.Fields.Length > 0) lockFields.Append(", ").Append(c.Fields);
        if (fields.Length > 0) lockFields.Append(", ").Append(fields);
        var (view, viewType, dispatcher) = c.Car ? ("P2displayImage", "P2DisplayImage", "P2Interact") : ("displayImage", "DisplayImage", "Interact");
        return $$"""
            { "objects": [
              {"name": "Main Camera", "position": [0, 0, -10], "components": [{"type": "Camera", "OrthographicSize": 5.4}]},
              {"name": "{{view}}", "components": [{"type": "Image", "RaycastTarget": false}, {"type": "{{viewType}}"}]},
              {"name": "Taps", "components": [{"type": "{{dispatcher}}"}]},
              {"name": "Lock", "components": [{ {{lockFields}} }], "children": [{{string.Join(",\n", wheels)}}]}{{string.Concat(c.Objects.Select(o => ",\n" + o))}}
            ] }
            """;
    }

    public static CodeLock Lock(this HeadlessGame g) => g.Get<CodeLock>("Lock");

    public static string ShownBy(this HeadlessGame g, int wheel) => g.Get<Image>("W" + wheel).Sprite?.Name ?? "";

    /// <summary>Taps wheel i once through the real input path.</summary>
    public static void TapWheel(this HeadlessGame g, int wheel, int times = 1)
    {
        for (int k = 0; k < times; k++) g.Tap("W" + wheel);
    }

    /// <summary>Turns every wheel from its current position to the one that spells <paramref name="code"/>.</summary>
    public static void Enter(this HeadlessGame g, LockCase c, string code)
    {
        var target = c.PositionsOf(code);
        for (int i = 0; i < c.Wheels; i++)
        {
            int taps = (target[i] - g.Lock().currentIndividualIndex[i] + c.Positions) % c.Positions;
            g.TapWheel(i, taps);
        }
    }

    public static bool Shown(this HeadlessGame g, string name) => g.Get(name).ActiveSelf;
}
