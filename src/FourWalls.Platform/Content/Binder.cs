/*
 * Turns authored JSON values into typed values and writes them onto a component by reflection.
 * Bind walks the fields; for each one BindField finds the member through FindMember, has Convert
 * build a value of the member's type, and only then sets it. Convert calls itself for list
 * elements and hands object references to ResolveObject, colours to ParseColor and click handlers
 * to ParseClick. References are looked up in the scene during the bind, so the objects and
 * components they name must already exist. The member cache is the only state kept between calls,
 * and a lock guards it.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace FourWalls.Platform;

/// <summary>Sets a component's public fields (and public settable properties) from authored JSON, by exact
/// name. Anything that does not resolve is a <see cref="ContentException"/> naming file, object and field.</summary>
public static class Binder
{
    /// <summary>
    /// A null entry records that the type has no settable member of that name, so a repeated miss
    /// skips reflection too.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>
    /// Scene serves rooted paths and resources, and FileRoot is where relative object paths start.
    /// File and ObjectPath only feed error messages.
    /// </summary>
    public readonly record struct Context(Scene Scene, GameObject FileRoot, string File, string ObjectPath);

    /// <summary>Sets the fields; with <paramref name="errors"/> every failing field is recorded and the rest still set.</summary>
    /// <remarks>A field given in <paramref name="origins"/> was written at a use of an include; its error names that
    /// use first, then the field it set.</remarks>
    public static void Bind(Component component, Dictionary<string, JsonElement> fields, Context ctx, List<ContentException>? errors = null,
        IReadOnlyDictionary<string, SceneFile.FieldOrigin>? origins = null)
    {
        // Without an error list the first failure ends the loop, and the fields set before it keep
        // their new values.
        foreach (var (name, value) in fields)
        {
            // The origins handler has to come first: the plain one below would also match when
            // errors is given, and would blame this file instead of the use that wrote the value.
            // If neither filter matches, the exception leaves Bind unchanged.
            try { BindField(component, name, value, ctx); }
            catch (ContentException e) when (origins != null && origins.TryGetValue(name, out var o))
            {
                var at = new ContentException(o.File, o.ObjectPath, o.Field, $"{e.Detail} (it sets {e.Field} of {ctx.ObjectPath} in {ctx.File})");
                if (errors == null) throw at;
                errors.Add(at);
            }
            catch (ContentException e) when (errors != null) { errors.Add(e); }
        }
    }

    private static void BindField(Component component, string name, JsonElement value, Context ctx)
    {
        var type = component.GetType();
        {
            var label = $"{type.Name}.{name}";
            var member = FindMember(type, name)
                ?? throw new ContentException(ctx.File, ctx.ObjectPath, label, $"{type.Name} has no public field '{name}'");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            // Conversion finishes before anything is written, so a value that fails to convert
            // leaves the member as it was.
            var converted = Convert(value, memberType, ctx, label);
            if (member is FieldInfo fi) fi.SetValue(component, converted);
            else ((PropertyInfo)member).SetValue(component, converted);
        }
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        lock (Members)
        {
            if (Members.TryGetValue((type, name), out var m)) return m;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // A field wins over a property of the same name. Readonly and const fields do not
            // count, nor do properties whose setter is not public, so content naming one gets the
            // "no public field" error.
            m = type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } field ? field
                : type.GetProperty(name, flags) is { CanWrite: true } prop && prop.SetMethod!.IsPublic ? prop
                : null;
            Members[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Returns a value that can be assigned to t, or throws a ContentException labelled with field.
    /// JSON null is accepted for nullable values, strings, sprites, templates and references to
    /// objects, components or interfaces; for other types it fails like a value of the wrong kind.
    /// </summary>
    public static object? Convert(JsonElement v, Type t, Context ctx, string field)
    {
        ContentException Fail(string message) => new(ctx.File, ctx.ObjectPath, field, message);
        var nullable = Nullable.GetUnderlyingType(t);
        // After the null case an int? is handled exactly like an int.
        if (nullable != null) { if (v.ValueKind == JsonValueKind.Null) return null; t = nullable; }

        if (t == typeof(string))
            return v.ValueKind switch { JsonValueKind.String => v.GetString(), JsonValueKind.Null => null, _ => throw Fail("expected a text") };
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail("expected true or false");
        // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both end in the error.
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fail("expected a whole number");
        if (t == typeof(float))
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail("expected a number");
        if (t == typeof(double))
            return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Fail("expected a number");
        if (t.IsEnum)
        {
            // The exact, case-sensitive name test is needed because Enum.Parse alone would also
            // take numeric text such as "7".
            if (v.ValueKind == JsonValueKind.String && Enum.GetNames(t).Contains(v.GetString()!, StringComparer.Ordinal))
                return Enum.Parse(t, v.GetString()!);
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(t, n)) return Enum.ToObject(t, n);
            throw Fail($"expected one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector2))
        {
            // A Vector2 goes through the same reader as a Vector3, and Z is dropped.
            var v3 = SceneFile.Vec3(v, ctx.File, ctx.ObjectPath, field);
            return new Vector2(v3.X, v3.Y);
        }
        if (t == typeof(Vector3)) return SceneFile.Vec3(v, ctx.File, ctx.ObjectPath, field);
        if (t == typeof(Color)) return ParseColor(v) ?? throw Fail("expected [r, g, b], [r, g, b, a] or \"#rrggbb\"");
        if (t == typeof(RectF))
        {
            // NaN marks an element that is not a number. JSON numbers have no NaN, so the mark
            // cannot be mistaken for authored data, and a value that is not an array fails the
            // length test as an empty one.
            var a = v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : float.NaN).ToArray() : System.Array.Empty<float>();
            return a.Length == 4 && !a.Any(float.IsNaN) ? new RectF(a[0], a[1], a[2], a[3]) : throw Fail("expected [x, y, width, height]");
        }
        if (t == typeof(Sprite))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail("expected a sprite path");
            // a missing file is the author's mistake and stops the load; a broken one is drawn as a placeholder
            var path = v.GetString()!;
            return ctx.Scene.Resources.Store.SpriteFile(path) != null ? ctx.Scene.Resources.LoadSprite(path) : throw Fail($"no sprite at '{path}'");
        }
        if (t == typeof(Template))
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail("expected a template path");
            return ctx.Scene.Resources.ReadTemplate(v.GetString()!) ?? throw Fail($"no template at '{v.GetString()}'");
        }
        if (t == typeof(GameObject)) return ResolveObject(v, ctx, field);
        // An interface field is treated as a component reference only when the value is a string
        // or null; another kind of value falls through to the final error.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && v.ValueKind is JsonValueKind.String or JsonValueKind.Null))
        {
            var obj = ResolveObject(v, ctx, field);
            if (obj == null) return null;
            return obj.GetComponent(t) ?? throw Fail($"'{obj.Path}' has no {t.Name}");
        }
        if (t == typeof(ClickBinding)) return ParseClick(v, ctx, field);
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail("expected a list");
            var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<object?>();
            int k = 0;
            // The index goes into the label, so a bad third element of Door.Keys is reported as
            // Door.Keys[2]. One bad element fails the whole list.
            foreach (var e in v.EnumerateArray()) items.Add(Convert(e, elem, ctx, $"{field}[{k++}]"));
            if (t.IsArray)
            {
                // The items were collected as objects, so they are copied into an array of the
                // real element type; SetValue would refuse an object[] on a typed array field.
                var arr = System.Array.CreateInstance(elem, items.Count);
                for (int j = 0; j < items.Count; j++) arr.SetValue(items[j], j);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var o in items) list.Add(o);
            return list;
        }
        throw Fail($"fields of type {t.Name} cannot be set from content");
    }

    /// <summary>"/A/B" is a path from the scene root; "A/B" or "." starts at the top object of the file it is written in.</summary>
    public static GameObject? ResolveObject(JsonElement v, Context ctx, string field)
    {
        // Null comes back only for JSON null. A path that finds nothing throws, so callers can
        // read null as "deliberately empty".
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new ContentException(ctx.File, ctx.ObjectPath, field, "expected an object path");
        var path = v.GetString()!;
        var found = path.StartsWith('/') ? ctx.Scene.FindByPath(path)
            : path == "." ? ctx.FileRoot
            : ctx.FileRoot.FindChild(path);
        return found ?? throw new ContentException(ctx.File, ctx.ObjectPath, field, $"no object at '{path}'");
    }

    /// <summary>
    /// Returns null for a malformed colour instead of throwing, because it has no file or field to
    /// name; Convert adds those.
    /// </summary>
    public static Color? ParseColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!.TrimStart('#');
            if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var hex)) return null;
            // Six digits get an opaque alpha so both lengths unpack alike: "#FF8000" becomes
            // FF8000FF, giving red 1, green 128/255, blue 0 and alpha 1.
            if (s.Length == 6) hex = hex << 8 | 0xFF;
            return new Color((hex >> 24 & 0xFF) / 255f, (hex >> 16 & 0xFF) / 255f, (hex >> 8 & 0xFF) / 255f, (hex & 0xFF) / 255f);
        }
        if (v.ValueKind != JsonValueKind.Array) return null;
        var a = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : float.NaN).ToArray();
        if (a.Length is < 3 or > 4 || a.Any(float.IsNaN)) return null;
        // Array components are used as written, without dividing by 255, and a missing fourth one
        // means alpha 1.
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    private static ClickBinding ParseClick(JsonElement v, Context ctx, string field)
    {
        ContentException Fail(string message) => new(ctx.File, ctx.ObjectPath, field, message);
        if (v.ValueKind != JsonValueKind.Object) throw Fail("expected {\"target\": path, \"component\": class, \"method\": name}");
        string Get(string key) => v.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw Fail($"missing \"{key}\"");
        // Requiring a string here rules out JSON null, the one input for which ResolveObject
        // returns null, so target below is never null.
        if (!v.TryGetProperty("target", out var targetPath) || targetPath.ValueKind != JsonValueKind.String) throw Fail("missing \"target\"");
        var target = ResolveObject(targetPath, ctx, field + ".target")!;
        var className = Get("component");
        var component = target.GetComponent(className) ?? throw Fail($"'{target.Path}' has no component {className}");
        var methodName = Get("method");
        int? argument = null;
        if (v.TryGetProperty("argument", out var arg))
            argument = arg.ValueKind == JsonValueKind.Number && arg.TryGetInt32(out var n) ? n : throw Fail("argument must be a whole number");
        // The argument decides the overload: with "argument": 3 the lookup is for a method taking
        // one int, without it for one taking nothing.
        var method = component.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, argument is null ? Type.EmptyTypes : new[] { typeof(int) });
        if (method == null || method.ReturnType != typeof(void))
            throw Fail($"{className} has no public method {methodName}({(argument is null ? "" : "int")}) returning nothing");
        // Rejecting unknown keys catches a misspelt "argument", which would otherwise be ignored
        // and bind the overload without parameters.
        foreach (var p in v.EnumerateObject())
            if (p.Name is not ("target" or "component" or "method" or "argument"))
                throw Fail($"unknown key \"{p.Name}\" in a click binding");
        return new ClickBinding(component, method, argument);
    }
}
