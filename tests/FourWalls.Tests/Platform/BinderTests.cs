/*
 * Checks how JSON scene content turns into live objects, both when loading must fail and when it
 * must succeed. The failure half is table-driven: a dictionary maps a readable name to a small
 * scene and the error it must raise, and one theory loads each scene and compares the exception's
 * parts. The other tests load valid content, or play a scene, and compare the bound BindProbe
 * fields with the objects they should point to, by reference where identity matters. Each test
 * creates its own game and disposes it at the end, so tests share only the read-only tables and
 * helpers here.
 */
namespace FourWalls.Tests.Platform;

/// <summary>Content binding: what does not resolve stops the load with file, object path and field; includes,
/// relative references and templates reach the right objects.</summary>
public class BinderTests
{
    /// <summary>
    /// One failing load. Objects is the JSON placed in the scene's "objects" array; Path and Field
    /// must match the exception exactly, while Detail needs only to be a fragment of its text. File
    /// is relative to the content root and defaults to the scene, so a case sets it only when the
    /// error belongs to an included file.
    /// </summary>
    private sealed record Case(string Objects, string Path, string Field, string Detail, string File = "Scenes/Case.json");

    /// <summary>
    /// A plain raw string, so the JSON braces stay literal and COMPONENTS is an ordinary word to be
    /// swapped out. The object made from it sits at /Shelf/Jar, which is why so many cases expect
    /// that path.
    /// </summary>
    private const string Jar = """{ "name": "Shelf", "children": [ { "name": "Jar", "components": [ COMPONENTS ] } ] }""";

    /// <summary>
    /// Replace is case-sensitive and swaps every occurrence, so the word COMPONENTS must appear in
    /// the frame only where the component list belongs.
    /// </summary>
    private static string OnJar(string components) => Jar.Replace("COMPONENTS", components);

    /// <summary>
    /// With two dollar signs only double braces are holes, so single braces remain JSON. The
    /// argument must be a complete JSON value, since it becomes the whole of "with"; errors in it
    /// are expected at /Shelf/P, the name given at the use.
    /// </summary>
    private static string Use(string with) => $$"""{ "name": "Shelf", "children": [ { "include": "Pieces/Param", "name": "P", "with": {{with}} } ] }""";

    /// <summary>
    /// Puts a BindProbe and a Button on the same Jar, so a binding can aim at /Shelf/Jar and find
    /// the component there. The argument may hold several bindings separated by commas: with two, a
    /// fault in the second is reported as Button.OnClick[1], because the index counts from zero.
    /// </summary>
    private static string Click(string binding) => OnJar($$"""{ "type": "BindProbe" }, { "type": "Button", "OnClick": [ {{binding}} ] }""");

    /// <summary>
    /// Keys are the test names. The indexer form overwrites silently, so reusing a name would drop
    /// the earlier case without an error. Where a fault is reported depends on who wrote the bad
    /// value: "n": "many" travels through Pieces/Outer into the count of Pieces/Param, yet is
    /// expected at /Shelf/O as with.n. A fault written in the included file is reported in that
    /// file, with a path from its own top object: /Bad/Inner, even though the use renames it
    /// Renamed. An object without a name shows as "?" in the path.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["unknown field"] = new(OnJar("""{ "type": "BindProbe", "Nmber": 3 }"""), "/Shelf/Jar", "BindProbe.Nmber", "BindProbe has no public field 'Nmber'"),
        ["read-only property"] = new(OnJar("""{ "type": "BindProbe", "Fixed": 2 }"""), "/Shelf/Jar", "BindProbe.Fixed", "no public field 'Fixed'"),
        ["unknown component class"] = new(OnJar("""{ "type": "BindProbes" }"""), "/Shelf/Jar", "BindProbes", "no component class named 'BindProbes'"),
        ["missing sprite"] = new(OnJar("""{ "type": "Image", "Sprite": "Sprites/Nope" }"""), "/Shelf/Jar", "Image.Sprite", "no sprite at 'Sprites/Nope'"),
        ["sprite path in the wrong case"] = new(OnJar("""{ "type": "Image", "Sprite": "sprites/Dot" }"""), "/Shelf/Jar", "Image.Sprite", "no sprite at 'sprites/Dot'"),
        ["missing template"] = new(OnJar("""{ "type": "BindProbe", "Piece": "Templates/Nope" }"""), "/Shelf/Jar", "BindProbe.Piece", "no template at 'Templates/Nope'"),
        ["bad path from the root"] = new(OnJar("""{ "type": "BindProbe", "Target": "/Shelf/Lid" }"""), "/Shelf/Jar", "BindProbe.Target", "no object at '/Shelf/Lid'"),
        ["bad relative path"] = new(OnJar("""{ "type": "BindProbe", "Target": "Lid" }"""), "/Shelf/Jar", "BindProbe.Target", "no object at 'Lid'"),
        ["object without the component"] = new(OnJar("""{ "type": "BindProbe", "Image": "/Shelf" }"""), "/Shelf/Jar", "BindProbe.Image", "'/Shelf' has no Image"),
        ["path that is not a text"] = new(OnJar("""{ "type": "BindProbe", "Target": 5 }"""), "/Shelf/Jar", "BindProbe.Target", "expected an object path"),
        ["click: missing method"] = new(Click("""{ "target": "/Shelf/Jar", "component": "BindProbe", "method": "Pong" }"""),
            "/Shelf/Jar", "Button.OnClick[0]", "BindProbe has no public method Pong() returning nothing"),
        ["click: argument the method does not take"] = new(Click("""{ "target": "/Shelf/Jar", "component": "BindProbe", "method": "Ping", "argument": 3 }"""),
            "/Shelf/Jar", "Button.OnClick[0]", "no public method Ping(int)"),
        ["click: method that returns a value"] = new(Click("""{ "target": "/Shelf/Jar", "component": "BindProbe", "method": "Answer" }"""),
            "/Shelf/Jar", "Button.OnClick[0]", "no public method Answer()"),
        ["click: target without the component"] = new(Click("""{ "target": "/Shelf", "component": "BindProbe", "method": "Ping" }"""),
            "/Shelf/Jar", "Button.OnClick[0]", "'/Shelf' has no component BindProbe"),
        ["click: no target"] = new(Click("""{ "component": "BindProbe", "method": "Ping" }"""), "/Shelf/Jar", "Button.OnClick[0]", "missing \"target\""),
        ["click: null target"] = new(Click("""{ "target": null, "component": "BindProbe", "method": "Ping" }"""), "/Shelf/Jar", "Button.OnClick[0]", "missing \"target\""),
        ["click: bad target"] = new(Click("""{ "target": "Lid", "component": "BindProbe", "method": "Ping" }"""), "/Shelf/Jar", "Button.OnClick[0].target", "no object at 'Lid'"),
        ["click: unknown key"] = new(Click("""{ "target": "Jar", "component": "BindProbe", "method": "Ping", "arg": 1 }"""), "/Shelf/Jar", "Button.OnClick[0]", "unknown key \"arg\""),
        ["click: the second of two"] = new(Click("""{ "target": "Jar", "component": "BindProbe", "method": "Ping" }, { "target": "Jar", "component": "BindProbe", "method": "PingWith" }"""),
            "/Shelf/Jar", "Button.OnClick[1]", "no public method PingWith()"),
        ["text for a number"] = new(OnJar("""{ "type": "BindProbe", "Number": "three" }"""), "/Shelf/Jar", "BindProbe.Number", "expected a number"),
        ["fraction for a whole number"] = new(OnJar("""{ "type": "BindProbe", "Count": 1.5 }"""), "/Shelf/Jar", "BindProbe.Count", "expected a whole number"),
        ["text for true or false"] = new(OnJar("""{ "type": "BindProbe", "Flag": "yes" }"""), "/Shelf/Jar", "BindProbe.Flag", "expected true or false"),
        ["number for a text"] = new(OnJar("""{ "type": "BindProbe", "Label": 5 }"""), "/Shelf/Jar", "BindProbe.Label", "expected a text"),
        ["unknown member name"] = new(OnJar("""{ "type": "BindProbe", "Mode": "moving" }"""), "/Shelf/Jar", "BindProbe.Mode", "expected one of Still, Moving"),
        ["unknown member number"] = new(OnJar("""{ "type": "BindProbe", "Mode": 7 }"""), "/Shelf/Jar", "BindProbe.Mode", "expected one of Still, Moving"),
        ["short colour"] = new(OnJar("""{ "type": "BindProbe", "Tint": "#12345" }"""), "/Shelf/Jar", "BindProbe.Tint", "expected [r, g, b]"),
        ["one number for a vector"] = new(OnJar("""{ "type": "BindProbe", "Offset": [1] }"""), "/Shelf/Jar", "BindProbe.Offset", "expected [x, y]"),
        ["three numbers for a rectangle"] = new(OnJar("""{ "type": "BindProbe", "Area": [0, 0, 1] }"""), "/Shelf/Jar", "BindProbe.Area", "expected [x, y, width, height]"),
        ["bad list element"] = new(OnJar("""{ "type": "BindProbe", "Numbers": [1, "two"] }"""), "/Shelf/Jar", "BindProbe.Numbers[1]", "expected a whole number"),
        ["field of a type content cannot set"] = new(OnJar("""{ "type": "BindProbe", "Table": {} }"""), "/Shelf/Jar", "BindProbe.Table", "cannot be set from content"),
        ["unknown object key"] = new("""{ "name": "Shelf", "postion": [1, 2] }""", "/Shelf", "postion", "unknown object key"),
        ["layer by name"] = new("""{ "name": "Shelf", "layer": "UI" }""", "/Shelf", "layer", "expected a whole number"),
        ["object without a name"] = new("""{ "name": "Shelf", "children": [ { "tag": "x" } ] }""", "/Shelf/?", "name", "every object needs a name"),
        ["missing include"] = new("""{ "name": "Shelf", "children": [ { "include": "Pieces/Nope" } ] }""", "/Shelf/?", "include", "no data file 'Pieces/Nope'"),
        ["include with an unknown key"] = new("""{ "name": "Shelf", "children": [ { "include": "Pieces/Good", "name": "G", "sacle": 2 } ] }""", "/Shelf/G", "sacle", "unknown key for an include"),
        ["parameter the include does not take"] = new(Use("""{ "label": "x", "colour": 1 }"""), "/Shelf/P", "with.colour", "Pieces/Param has no parameter 'colour' (it takes label, count, root)"),
        ["required parameter left out"] = new(Use("""{ "count": 1 }"""), "/Shelf/P", "with.label", "Pieces/Param needs the parameter 'label'"),
        ["parameter of the wrong type: named at the use"] = new(Use("""{ "label": 5 }"""), "/Shelf/P", "with.label", "expected a text (it sets BindProbe.Label of /Param in"),
        ["parameter passed on to an inner include: named at the outer use"] = new(
            """{ "name": "Shelf", "children": [ { "include": "Pieces/Outer", "name": "O", "with": { "n": "many" } } ] }""",
            "/Shelf/O", "with.n", "expected a whole number (it sets BindProbe.Count of /Param in"),
        ["parameter put in a text that is not a text"] = new(Use("""{ "label": "x", "root": [1] }"""), "/Shelf/P", "with.root", "is put in a text, so it must be a text or a number"),
        ["unknown parameter in the included file"] = new("""{ "name": "Shelf", "children": [ { "include": "Pieces/Typo" } ] }""", "/Typo", "BindProbe.Label", "no parameter 'lable' (parameters: label)", "Pieces/Typo.json"),
        ["component override with a bad value: named at the use"] = new(
            """{ "name": "Shelf", "children": [ { "include": "Pieces/Param", "name": "P", "with": { "label": "x" }, "components": [ { "type": "BindProbe", "Count": "two" } ] } ] }""",
            "/Shelf/P", "BindProbe.Count", "expected a whole number (it sets BindProbe.Count of /Param in"),
        ["with that is not an object"] = new("""{ "name": "Shelf", "children": [ { "include": "Pieces/Param", "name": "P", "with": ["x"] } ] }""", "/Shelf/P", "with", "expected an object"),
        ["include that includes itself"] = new("""{ "name": "Shelf", "children": [ { "include": "Pieces/Loop" } ] }""", "/Loop/?", "include", "'Pieces/Loop' includes itself", "Pieces/Loop.json"),
        ["error inside an included file"] = new("""{ "name": "Shelf", "children": [ { "include": "Pieces/Bad", "name": "Renamed" } ] }""",
            "/Bad/Inner", "BindProbe.Target", "no object at 'Lid'", "Pieces/Bad.json"),
    };

    /// <summary>
    /// Hands the theory only the names. Case is private and could not be a parameter of a public
    /// test method, and a plain string lets each case be listed and run under its own name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Writes the scene and all the pieces for every case, whether or not the case uses them; the
    /// caller must dispose the result. Loop, Typo and Bad carry deliberate mistakes that surface
    /// only when included. In Param a null default makes "label" required, while "count" falls back
    /// to 2. "$label" stands for a whole value, whereas "${root}/Dot" is put inside a text, which
    /// is why a list given for root is refused.
    /// </summary>
    private static TempContent Content(string objects) => new TempContent()
        .Write("Scenes/Case.json", $$"""{ "objects": [ {{objects}} ] }""")
        .Write("Pieces/Good.json", """{ "name": "Good" }""")
        .Write("Pieces/Loop.json", """{ "name": "Loop", "children": [ { "include": "Pieces/Loop" } ] }""")
        .Write("Pieces/Param.json", """
            { "params": { "label": null, "count": 2, "root": "Sprites" }, "name": "Param",
              "components": [ { "type": "BindProbe", "Label": "$label", "Count": "$count" } ],
              "children": [ { "name": "Inner", "components": [ { "type": "BindProbe", "Label": "${root}/Dot" } ] } ] }
            """)
        .Write("Pieces/Outer.json", """{ "params": { "n": 1 }, "name": "Outer", "children": [ { "include": "Pieces/Param", "with": { "label": "a", "count": "$n" } } ] }""")
        .Write("Pieces/Typo.json", """{ "params": { "label": "a" }, "name": "Typo", "components": [ { "type": "BindProbe", "Label": "$lable" } ] }""")
        .Write("Pieces/Bad.json", """{ "name": "Bad", "children": [ { "name": "Inner", "components": [ { "type": "BindProbe", "Target": "Lid" } ] } ] }""");

    /// <summary>
    /// The dictionary is looked up again by name, so a new case needs only a new entry there.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void What_does_not_resolve_stops_the_load_naming_file_object_and_field(string name)
    {
        var c = Cases[name];
        using var content = Content(c.Objects);
        // Declared after the content, so it is disposed first and the files outlive the game that
        // reads them.
        using var g = PlatformContent.Game(content.Root);
        // The scene name "Case" stands for Scenes/Case.json. Throws accepts exactly
        // ContentException, so a different exception, or a derived one, fails the test.
        var e = Assert.Throws<ContentException>(() => g.Load("Case"));
        // Compared as text. Path.Combine leaves the forward slashes inside c.File alone, so the
        // loader has to report the path in the same form.
        Assert.Equal(Path.Combine(content.Root, c.File), e.File);
        Assert.Equal((c.Path, c.Field), (e.ObjectPath, e.Field));
        Assert.Contains(c.Detail, e.Detail);
        // Fixes the order and separators of the message: file, object path, field, detail. Using
        // e.Detail in full covers the part that the fragment check above leaves open.
        Assert.Equal($"{e.File}: {c.Path}: {c.Field}: {e.Detail}", e.Message);
    }

    /// <summary>
    /// Object A sets the fields in their usual forms, and B covers the alternatives: a member by
    /// number, a colour as a list, a vector with a number too many and a null text.
    /// </summary>
    [Fact]
    public void Every_kind_of_field_value_binds()
    {
        using var content = new TempContent()
            .Write("Templates/Piece.json", """{ "name": "Piece" }""")
            .Write("Scenes/Case.json", """
                { "objects": [ { "name": "Shelf", "children": [
                  { "name": "Face", "components": [ { "type": "Image" } ] },
                  { "name": "A", "components": [ { "type": "BindProbe", "Number": 2.5, "Count": -7, "Flag": true, "Label": "hi", "Mode": "Moving",
                      "Tint": "#ff800040", "Offset": [1, 2], "Place": [1, 2, 3], "Area": [1, 2, 3, 4], "Numbers": [3, 1, 2], "Names": ["b", "a"],
                      "Picture": "Sprites/Dot", "Piece": "Templates/Piece", "Target": "/Shelf", "Self": ".", "Image": "Face", "Root": null } ] },
                  { "name": "B", "components": [ { "type": "BindProbe", "Mode": 1, "Tint": [0.5, 0.25, 1], "Offset": [1, 2, 3], "Label": null } ] }
                ] } ] }
                """);
        using var g = PlatformContent.Game(content.Root);
        g.Load("Case");
        var a = g.Get<BindProbe>("A");
        // "Moving" is matched by member name here; B reaches the same member through the number 1.
        Assert.Equal((2.5f, -7, true, "hi", BindMode.Moving), (a.Number, a.Count, a.Flag, a.Label, a.Mode));
        // The text is read as pairs in the order red, green, blue, alpha: ff is 255 and gives 1,
        // 80 is 128, 00 is 0 and 40 is 64, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), a.Tint);
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new RectF(1, 2, 3, 4)), (a.Offset, a.Place, a.Area));
        // The numbers are given unsorted so that a binder that reordered them would be caught; the
        // names below do the same for texts.
        Assert.Equal(new[] { 3, 1, 2 }, a.Numbers);
        Assert.Equal(new[] { "b", "a" }, a.Names);
        // The sprite is known by the last part of its path, "Dot", while the template keeps the
        // full path it was loaded by.
        Assert.Equal(("Dot", "Templates/Piece"), (a.Picture!.Name, a.Piece!.Path));
        Assert.Same(g.Get("Shelf"), a.Target);
        Assert.Same(g.Get("Shelf"), a.Self); // "." in a scene file: the top object it is written under
        // "Face" is a sibling of A, not a child, so this holds only because relative paths start
        // at the top object Shelf. The field is typed as a component, so the Image on that object
        // is bound and not the object itself.
        Assert.Same(g.Get<Image>("Face"), a.Image);
        Assert.Null(a.Root);
        var b = g.Get<BindProbe>("B");
        // A colour of three numbers gets alpha 1, and the third number of [1, 2, 3] is ignored for
        // a two-part vector, though too few numbers is an error. The cast gives the null a type,
        // which the tuple needs.
        Assert.Equal((BindMode.Moving, new Color(0.5f, 0.25f, 1f, 1f), new Vector2(1, 2), (string?)null), (b.Mode, b.Tint, b.Offset, b.Label));
    }

    /// <summary>
    /// A uses Spot almost as it stands, so it shows the defaults; B overrides nearly everything, so
    /// it shows what a use can replace, merge and add.
    /// </summary>
    [Fact]
    public void An_include_takes_parameters_and_overrides_its_object_and_components()
    {
        // "size" has no default and must be given at both uses. The same "$size" feeds two
        // components, which shows that one parameter can set several fields.
        using var content = new TempContent()
            .Write("Pieces/Spot.json", """
                { "params": { "size": null, "label": "plain", "dir": "Sprites" }, "name": "Spot", "tag": "interactable",
                  "components": [ { "type": "BoxCollider2D", "Size": "$size" }, { "type": "BindProbe", "Label": "$label", "Offset": "$size", "Count": 3 } ],
                  "children": [ { "include": "Pieces/Face", "with": { "sprite": "${dir}/Dot" } } ] }
                """)
            .Write("Pieces/Face.json", """{ "params": { "sprite": null }, "name": "Face", "components": [ { "type": "Image", "Sprite": "$sprite" } ] }""")
            .Write("Scenes/Case.json", """
                { "objects": [ { "name": "Wall", "children": [
                  { "include": "Pieces/Spot", "name": "A", "at": [1060, 440], "with": { "size": [2, 1] } },
                  { "include": "Pieces/Spot", "name": "B", "tag": "Untagged", "layer": 2, "rotation": 90, "scale": 2, "active": false,
                    "with": { "size": [1, 3], "label": "fancy" },
                    "components": [ { "type": "BindProbe", "Count": 7, "Target": "Button" }, { "type": "Image", "Sprite": "Sprites/Dot" } ],
                    "children": [ { "name": "Extra", "components": [ { "type": "BindProbe", "Target": "Asks" } ] } ] },
                  { "name": "Button", "components": [ { "type": "Image" }, { "type": "Button" } ] },
                  { "name": "Asks", "components": [ { "type": "Image", "RaycastTarget": true } ] }
                ] } ] }
                """);
        using var g = PlatformContent.Game(content.Root);
        g.Load("Case");
        var a = g.Get("A");
        var b = g.Scene.FindByPath("/Wall/B")!;
        // The use of A gives no tag, so the template's remains. "at" is not copied as a position:
        // [1060, 440] comes out as the local position (1, 1, 0).
        Assert.Equal(("interactable", new Vector3(1, 1, 0)), (a.Tag, a.Transform.LocalPosition));
        // Only "size" was passed for A, so the label is the parameter's default "plain" and the
        // count is the 3 written in the template.
        Assert.Equal((new Vector2(2, 1), "plain", 3), (a.GetComponent<BoxCollider2D>()!.Size, a.GetComponent<BindProbe>()!.Label, a.GetComponent<BindProbe>()!.Count));
        Assert.Equal(new Vector2(2, 1), a.GetComponent<BindProbe>()!.Offset);
        Assert.Equal("Dot", a.FindChild("Face")!.GetComponent<Image>()!.Sprite!.Name); // "${dir}" passed on through an inner include
        // One scale number fills all three axes, and the rotation is an angle about Z.
        Assert.Equal(("Untagged", 2, 90f, new Vector3(2), false), (b.Tag, b.Layer, b.Transform.LocalEulerAngles.Z, b.Transform.LocalScale, b.ActiveSelf));
        var probe = b.GetComponent<BindProbe>()!;
        Assert.Equal(("fancy", 7, new Vector2(1, 3)), (probe.Label, probe.Count, probe.Offset)); // override merged into the template's own component
        // The three are the template's BoxCollider2D, its BindProbe and the added Image. Had the
        // BindProbe override been added instead of merged, there would be four.
        Assert.Equal(3, b.Components.Count); // a component the template lacks is added
        // what the use writes resolves relative paths where it is written: from the scene file's top object
        Assert.Same(g.Get("Button"), probe.Target);
        // "Asks" comes after B in the scene file, so the reference can be resolved only once the
        // later sibling exists. The same holds for "Button" above.
        Assert.Same(g.Get("Asks"), b.FindChild("Extra")!.GetComponent<BindProbe>()!.Target);
        // The template's own children come first and those added by the use follow, so the
        // template's order is not disturbed.
        Assert.Equal(new[] { "Face", "Extra" }, b.Children.Select(c => c.Name));
        // world pictures take no clicks unless they are a button's or ask to
        Assert.False(a.FindChild("Face")!.GetComponent<Image>()!.RaycastTarget);
        // The content sets no RaycastTarget here; having a Button on the same object is what turns
        // it on.
        Assert.True(g.Get<Image>("Button").RaycastTarget);
        Assert.True(g.Get<Image>("Asks").RaycastTarget);
    }

    /// <summary>
    /// Left and Right come from the same piece and hold children with the same names, so a lookup
    /// by name across the whole scene could not satisfy both. Comparing references proves that each
    /// copy found its own.
    /// </summary>
    [Fact]
    public void Relative_references_in_an_included_file_reach_that_copy_s_own_objects()
    {
        using var g = PlatformContent.Play("Includes");
        var board = g.Get("Board");
        foreach (var side in new[] { "Left", "Right" })
        {
            var panel = board.FindChild(side)!;
            var probe = panel.GetComponent<BindProbe>()!;
            Assert.Same(panel.FindChild("Close"), probe.Target);
            Assert.Same(panel, probe.Self);
            Assert.Same(panel.FindChild("Close")!.GetComponent<Image>(), probe.Image);
            // Root leads out of the copy to the shared board, so both panels must bind the very
            // same object, unlike the relative references above.
            Assert.Same(board, probe.Root);
            var knob = panel.FindChild("Knob")!; // an include inside an include
            // The inner include has its own starting point: its Target and Self are found from the
            // knob, not from the panel that holds it.
            Assert.Same(knob.FindChild("Cap"), knob.GetComponent<BindProbe>()!.Target);
            Assert.Same(knob, knob.GetComponent<BindProbe>()!.Self);
            Assert.Equal(new Vector3(1, 2, 0), knob.Transform.LocalPosition);
        }
        Assert.Same(board.FindChild("Left/Close"), g.Get<BindProbe>("Local").Target); // scene file: from its top object, ahead of where it is made
        // "Self" gives the board and not the object named Local, since in a scene file a relative
        // path starts at the top object.
        Assert.Same(board, g.Get<BindProbe>("Local").Self);
        Assert.Equal((new Vector3(-2, 0, 0), true), (board.FindChild("Left")!.Transform.LocalPosition, board.FindChild("Left")!.ActiveSelf));
        // Position and active state are set per use, so switching Right off must leave Left on, as
        // the check above confirms.
        Assert.Equal((new Vector3(2, 0, 0), false), (board.FindChild("Right")!.Transform.LocalPosition, board.FindChild("Right")!.ActiveSelf));
        Assert.Null(board.FindChild("Panel")); // renamed by the include
    }

    /// <summary>
    /// Covers objects created after the scene has started, where binding has to finish inside
    /// Instantiate, before the new object's Awake.
    /// </summary>
    [Fact]
    public void A_template_made_in_play_binds_each_copy_to_its_own_objects_before_it_wakes()
    {
        using var g = PlatformContent.Play("Includes");
        var template = g.Scene.Resources.LoadTemplate("Templates/Token")!;
        var board = g.Get("Board");
        var first = g.Scene.Instantiate(template, new Vector3(1, 1, 0), board);
        // Passing null gives no position. A second copy is needed to show that its references do
        // not point into the first.
        var second = g.Scene.Instantiate(template, null, board);
        foreach (var token in new[] { first, second })
        {
            var probe = token.GetComponent<BindProbe>()!;
            Assert.Same(token.FindChild("Face"), probe.Target);
            Assert.Same(token, probe.Self);
            // The board is outside the template, so this reference can be resolved only against
            // the scene the copy is placed in.
            Assert.Same(board, probe.Root);
            // TargetAtAwake is what the probe saw during Awake. Equality with the present value
            // rules out a reference filled in later, and the check above has already shown that
            // value to be the copy's own Face.
            Assert.Same(probe.Target, probe.TargetAtAwake); // fields and children are in place when Awake runs
            Assert.Equal((2.5f, 1), (probe.NumberAtAwake, probe.ChildrenAtAwake));
        }
        // The position given to Instantiate is compared with the world position, not the local
        // one.
        Assert.Equal(new Vector3(1, 1, 0), first.Transform.Position);
    }
}
