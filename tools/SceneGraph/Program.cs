/*
 * Turns content into a dictionary from object key to a block of text, and compares two such
 * dictionaries. Graph.Load is the common entry for compare: a folder is built and walked by Dump,
 * while any other path is read back by Parse. Both must yield the same keys and bodies, so the
 * text layout written by Walk and Add is also the file format: headers start with "# ", body lines
 * are indented, and Compare recognises component and field lines by their indentation.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using FourWalls.Platform;

// Builds every scene and template of a content folder and writes its object graph as text, one object a
// block and one field a line, so two versions of the content can be compared object by object, field by field:
//   dotnet run --project tools/SceneGraph -- dump CONTENT OUT.txt
//   dotnet run --project tools/SceneGraph -- compare BEFORE(.txt or content folder) AFTER(.txt or content folder)
// compare prints every object and field that differs and exits 1 if any does.

static int Usage()
{
    // Exit code 2 marks a wrong call, which keeps it apart from the 1 that compare returns for
    // differences.
    Console.Error.WriteLine("usage: SceneGraph dump CONTENT OUT.txt | compare BEFORE AFTER (each a dump or a content folder)");
    return 2;
}

if (args.Length != 3) return Usage();
switch (args[0])
{
    case "dump":
        // Written with "\n" on each platform and without blank lines between blocks; the "# " at
        // the start of a key is what separates them for Parse.
        File.WriteAllText(args[2], string.Join("\n", Graph.Dump(args[1]).Select(kv => kv.Key + "\n" + kv.Value)) + "\n");
        return 0;
    case "compare":
        return Graph.Compare(Graph.Load(args[1]), Graph.Load(args[2]));
    default:
        return Usage();
}

static class Graph
{
    /// <summary>Object key ("file > path") to its lines, in scene order.</summary>
    public static Dictionary<string, string> Load(string source) =>
        Directory.Exists(source) ? Dump(source) : Parse(File.ReadAllLines(source));

    /// <summary>
    /// Rebuilds what Dump returned. The "# " stays part of the key because Dump's keys have it too,
    /// so a saved dump can be compared directly with a folder. Lines ahead of the first header are
    /// dropped, and an empty file gives an empty dictionary.
    /// </summary>
    private static Dictionary<string, string> Parse(string[] lines)
    {
        var result = new Dictionary<string, string>();
        string? key = null;
        var body = new StringBuilder();
        foreach (var line in lines)
        {
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                // A block is stored only when the next header turns up, which is why the last one
                // needs the same store after the loop.
                if (key != null) result[key] = body.ToString().TrimEnd('\n');
                key = line;
                body.Clear();
            }
            else if (line.Length > 0) body.Append(line).Append('\n');
        }
        if (key != null) result[key] = body.ToString().TrimEnd('\n');
        return result;
    }

    public static Dictionary<string, string> Dump(string content)
    {
        content = Path.GetFullPath(content);
        using var host = new GameHost(new HostOptions
        {
            ContentRoot = content,
            GameAssemblies = new[] { FourWalls.GameAssembly.Assembly },
            Advertising = _ => new NoAdvertising(),
        });
        var result = new Dictionary<string, string>();
        // Ordinal sorting keeps the order of the output independent of the file system and the
        // user's culture.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "Scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var errors = new List<ContentException>();
            Scene scene;
            // A ContentException does not end the dump: it joins the errors already collected, and
            // a scene built from no template name takes the place of the failed one, so Add can
            // still write the errors.
            try { scene = host.BuildDetached(name, errors); }
            catch (ContentException e) { errors.Add(e); scene = host.BuildTemplateDetached(null, errors); }
            Add(result, "Scenes/" + name, scene, errors);
        }
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Gives the name the host expects: forward slashes, and the five characters of ".json"
            // cut off, so Pieces\Spot.json becomes Pieces/Spot.
            var rel = Path.GetRelativePath(content, file).Replace('\\', '/')[..^5];
            // Files that are no templates are passed over, and so are pieces meant only for
            // inclusion.
            if (!ContentValidator.IsTemplateFile(rel) || SceneFile.IsIncludeOnly(host.Store, rel)) continue;
            var errors = new List<ContentException>();
            Scene scene;
            try { scene = host.BuildTemplateDetached(rel, errors); }
            catch (ContentException e) { errors.Add(e); scene = host.BuildTemplateDetached(null, errors); }
            Add(result, rel, scene, errors);
        }
        return result;
    }

    private static void Add(Dictionary<string, string> result, string file, Scene scene, List<ContentException> errors)
    {
        // The block exists only if there are errors, so a file that starts to fail shows up in a
        // comparison as "only after". The indentation keeps a message's first line from looking
        // like a header.
        if (errors.Count > 0) result[$"# {file} > (errors)"] = string.Join("\n", errors.Select(e => "  " + e.Detail));
        foreach (var root in scene.RootObjects) Walk(result, file, root);
    }

    /// <summary>
    /// Writes the object's own block first and then its children's, depth first.
    /// </summary>
    private static void Walk(Dictionary<string, string> result, string file, GameObject o)
    {
        var sb = new StringBuilder();
        sb.Append($"  tag={o.Tag} layer={o.Layer} active={o.ActiveSelf}\n");
        var t = o.Transform;
        sb.Append($"  position={V(t.LocalPosition)} rotation={V(t.LocalEulerAngles)} scale={V(t.LocalScale)}\n");
        sb.Append($"  children={string.Join(",", o.Children.Select(c => c.Name))}\n");
        // The index tells apart two components of one type on the same object and makes a changed
        // order visible.
        int i = 0;
        foreach (var c in o.Components)
        {
            var type = c.GetType();
            sb.Append($"  [{i++}] {type.Name}\n");
            foreach (var m in Members(type))
                sb.Append($"    {m.Name} = {Format(m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c))}\n");
        }
        // A second /Wall1/Door in a scene gets the suffix #2. The numbers follow sibling order, so
        // swapping two unequal twins is reported as a change in both.
        var key = $"# {file} > {o.Path}";
        // siblings of one name get a number, so each keeps its own block
        for (int n = 2; result.ContainsKey(key); n++) key = $"# {file} > {o.Path} #{n}";
        result[key] = sb.ToString().TrimEnd('\n');
        foreach (var child in o.Children) Walk(result, file, child);
    }

    /// <summary>
    /// Selects what is compared: public instance fields that are not readonly, then properties with
    /// a public setter and no index. Both groups are sorted by name because reflection promises no
    /// order.
    /// </summary>
    private static IEnumerable<MemberInfo> Members(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var f in type.GetFields(flags).Where(f => !f.IsInitOnly).OrderBy(f => f.Name, StringComparer.Ordinal)) yield return f;
        foreach (var p in type.GetProperties(flags).Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0)
                     .OrderBy(p => p.Name, StringComparer.Ordinal))
            yield return p;
    }

    private static string V(System.Numerics.Vector3 v) => $"({N(v.X)}, {N(v.Y)}, {N(v.Z)})";
    /// <summary>
    /// "R" gives text that reads back as the same float, so small changes are not rounded away, and
    /// the invariant culture fixes the decimal point.
    /// </summary>
    private static string N(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Objects, components, sprites and templates are written as a name or path and not followed,
    /// which keeps object references from recursing and the text the same from run to run. Line
    /// feeds in strings are escaped, so they cannot break the one line a field has. Lists are
    /// formatted item by item through this same method.
    /// </summary>
    private static string Format(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s.Replace("\n", "\\n") + "\"",
        float f => N(f),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        System.Numerics.Vector2 v2 => $"({N(v2.X)}, {N(v2.Y)})",
        System.Numerics.Vector3 v3 => V(v3),
        GameObject o => "object " + o.Path,
        Component c => $"{c.GetType().Name} of {c.GameObject.Path}",
        Sprite s => "sprite " + s.Path,
        Template t => "template " + t.Path,
        ClickBinding b => $"click {b.Target.GameObject.Path} {b.Target.GetType().Name}.{b.MethodName}({b.Argument})",
        IEnumerable e when v is not string => "[" + string.Join(", ", e.Cast<object?>().Select(Format)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public static int Compare(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        int differences = 0;
        foreach (var (key, body) in before)
        {
            if (!after.TryGetValue(key, out var other)) { Console.WriteLine($"only before: {key}"); differences++; continue; }
            if (other == body) continue;
            differences++;
            Console.WriteLine(key);
            // Lines are paired by position and not aligned: a component added in the middle makes
            // the lines after it differ as well.
            var a = body.Split('\n');
            var b = other.Split('\n');
            // the lines that differ, with the component header above each field
            string header = "";
            for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                var x = i < a.Length ? a[i] : "";
                var y = i < b.Length ? b[i] : "";
                // Updated before equal lines are skipped, so an unchanged component header is
                // still known when one of its fields differs.
                if (x.StartsWith("  [", StringComparison.Ordinal)) header = x;
                if (x == y) continue;
                if (x.StartsWith("    ", StringComparison.Ordinal) && header.Length > 0) Console.WriteLine(header);
                Console.WriteLine($"  - {x.Trim()}");
                Console.WriteLine($"  + {y.Trim()}");
            }
        }
        foreach (var key in after.Keys.Where(k => !before.ContainsKey(k))) { Console.WriteLine($"only after: {key}"); differences++; }
        // Counts blocks, not lines: an object with five changed fields adds one.
        Console.WriteLine(differences == 0 ? $"identical: {before.Count} objects" : $"{differences} objects differ");
        return differences == 0 ? 0 : 1;
    }
}
