using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FourWalls.Platform;

/// <summary>Marks a component field that a saved run leaves out: a cache, a texture, a service, a reference the
/// component finds again when it starts. Every other instance field that is not readonly is saved.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSavedAttribute : Attribute { }

/// <summary>A stage whose run is saved: the scene holds one component that says how far the run has come.</summary>
public interface ISavedRun
{
    /// <summary>Steps done and steps in all, as the stage menu shows them.</summary>
    (int Done, int Of) Progress { get; }
    /// <summary>The player is out: the run is over.</summary>
    bool Escaped { get; }
}

/// <summary>The saved fields of one component class, found once by reflection: every instance field declared
/// below <see cref="Component"/> that is neither readonly nor marked <see cref="NotSavedAttribute"/>.</summary>
internal sealed class SavedType
{
    private static readonly ConcurrentDictionary<Type, SavedType> Cache = new();

    public readonly FieldInfo[] Fields;
    public readonly string[] Names;
    /// <summary>Fields of a kind the save cannot hold and that are not marked: a fault the tests report.</summary>
    public readonly string[] Unsupported;

    private SavedType(Type type)
    {
        var fields = new List<FieldInfo>();
        var names = new List<string>();
        var unsupported = new List<string>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base class fields first, so a field's place never depends on a subclass
        foreach (var t in chain)
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotSavedAttribute))) continue;
                string name = FieldName(f);
                if (!SavedValues.IsSupported(f.FieldType)) { unsupported.Add($"{type.Name}.{name} ({f.FieldType.Name})"); continue; }
                if (names.Contains(name)) name = t.Name + "." + name; // a private field hidden by a subclass's
                fields.Add(f);
                names.Add(name);
            }
        Fields = fields.ToArray();
        Names = names.ToArray();
        Unsupported = unsupported.ToArray();
    }

    public static SavedType Of(Type type) => Cache.GetOrAdd(type, static t => new SavedType(t));

    /// <summary>An auto-property's backing field is saved under the property's name.</summary>
    private static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<') && n.IndexOf('>') is var end and > 1) return n[1..end];
        return n;
    }

    /// <summary>Mutable static fields of a class: the progress flags that outlive a scene.</summary>
    public static IEnumerable<FieldInfo> StaticFields(Type type)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                if (!f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NotSavedAttribute)) && !f.IsDefined(typeof(CompilerGeneratedAttribute))
                    && SavedValues.IsSupported(f.FieldType) && !SavedValues.IsReference(f.FieldType))
                    yield return f;
    }
}

/// <summary>How a field's value is held in a saved run: plain values as they are, vectors and colours as number
/// arrays, enums by name, objects by path, components by path and class, sprites and templates by resource
/// path, lists and arrays element by element.</summary>
internal static class SavedValues
{
    public static bool IsSupported(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsPrimitive || t == typeof(string) || t.IsEnum) return t != typeof(IntPtr) && t != typeof(UIntPtr);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(RectF)) return true;
        if (IsReference(t)) return true;
        if (t.IsArray) return t.GetArrayRank() <= 2 && IsSupported(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSupported(t.GetGenericArguments()[0]);
        return false;
    }

    public static bool IsReference(Type t) =>
        t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(Sprite) || t == typeof(Template);

    /// <summary>The value as the save holds it: null, bool, long, float, double, string, or an array of those.</summary>
    public static object? Capture(object? v, ScenePaths paths)
    {
        switch (v)
        {
            case null: return null;
            case bool or string: return v;
            case float or double: return v; // a float is written as the shortest text that reads back the same float
            case int or long or short or byte or sbyte or ushort or uint: return System.Convert.ToInt64(v);
            case Enum e: return e.ToString();
            case Vector2 a: return new object?[] { a.X, a.Y };
            case Vector3 a: return new object?[] { a.X, a.Y, a.Z };
            case Quaternion q: return new object?[] { q.X, q.Y, q.Z, q.W };
            case Color c: return new object?[] { c.R, c.G, c.B, c.A };
            case RectF r: return new object?[] { r.X, r.Y, r.Width, r.Height };
            case GameObject o: return paths.PathOf(o);
            case Component c: return paths.RefOf(c);
            case Sprite s: return s.Path;
            case Template t: return t.Path;
            case Array arr when arr.Rank == 2:
                var rows = new object?[arr.GetLength(0)];
                for (int i = 0; i < rows.Length; i++)
                {
                    var row = new object?[arr.GetLength(1)];
                    for (int j = 0; j < row.Length; j++) row[j] = Capture(arr.GetValue(i, j), paths);
                    rows[i] = row;
                }
                return rows;
            case IList list:
                var items = new object?[list.Count];
                for (int i = 0; i < items.Length; i++) items[i] = Capture(list[i], paths);
                return items;
            default: return v.ToString();
        }
    }

    public static bool Same(object? a, object? b)
    {
        if (a is object?[] x && b is object?[] y)
        {
            if (x.Length != y.Length) return false;
            for (int i = 0; i < x.Length; i++) if (!Same(x[i], y[i])) return false;
            return true;
        }
        return Equals(a, b);
    }

    /// <summary>Turns a saved value back into a field's type. Throws <see cref="FormatException"/> with what was
    /// wrong when the value does not fit or names nothing in the scene.</summary>
    public static object? Restore(object? v, Type t, SceneRefs refs)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (v == null)
        {
            if (t.IsValueType && underlying == null) throw new FormatException("null for a value");
            return null;
        }
        t = underlying ?? t;
        if (t == typeof(bool)) return v is bool b ? b : throw Bad(v, t);
        if (t == typeof(string)) return v as string ?? throw Bad(v, t);
        if (t.IsEnum)
        {
            if (v is string name && Enum.TryParse(t, name, false, out var e) && Enum.IsDefined(t, e!)) return e;
            throw Bad(v, t);
        }
        if (t == typeof(float)) return (float)Number(v, t);
        if (t == typeof(double)) return Number(v, t);
        if (t.IsPrimitive)
        {
            double d = Number(v, t);
            if (d != Math.Floor(d)) throw Bad(v, t);
            try { return System.Convert.ChangeType(checked((long)d), t, System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception ex) when (ex is OverflowException or InvalidCastException) { throw Bad(v, t); }
        }
        if (t == typeof(Vector2)) { var n = Numbers(v, 2, t); return new Vector2(n[0], n[1]); }
        if (t == typeof(Vector3)) { var n = Numbers(v, 3, t); return new Vector3(n[0], n[1], n[2]); }
        if (t == typeof(Quaternion)) { var n = Numbers(v, 4, t); return new Quaternion(n[0], n[1], n[2], n[3]); }
        if (t == typeof(Color)) { var n = Numbers(v, 4, t); return new Color(n[0], n[1], n[2], n[3]); }
        if (t == typeof(RectF)) { var n = Numbers(v, 4, t); return new RectF(n[0], n[1], n[2], n[3]); }
        if (t == typeof(GameObject)) return refs.Object(v as string ?? throw Bad(v, t));
        if (typeof(Component).IsAssignableFrom(t))
        {
            var c = refs.Component(v as string ?? throw Bad(v, t));
            return t.IsInstanceOfType(c) ? c : throw new FormatException($"'{v}' is no {t.Name}");
        }
        if (t == typeof(Sprite)) return refs.Sprite(v as string ?? throw Bad(v, t));
        if (t == typeof(Template)) return refs.Template(v as string ?? throw Bad(v, t));
        var items = v as object?[] ?? throw Bad(v, t);
        if (t.IsArray && t.GetArrayRank() == 2)
        {
            var element = t.GetElementType()!;
            int cols = items.Length == 0 ? 0 : (items[0] as object?[])?.Length ?? throw Bad(v, t);
            var grid = Array.CreateInstance(element, items.Length, cols);
            for (int i = 0; i < items.Length; i++)
            {
                var row = items[i] as object?[];
                if (row == null || row.Length != cols) throw new FormatException("rows of different lengths");
                for (int j = 0; j < cols; j++) grid.SetValue(Restore(row[j], element, refs), i, j);
            }
            return grid;
        }
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            var arr = Array.CreateInstance(element, items.Length);
            for (int i = 0; i < items.Length; i++) arr.SetValue(Restore(items[i], element, refs), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(t)!;
        var type = t.GetGenericArguments()[0];
        foreach (var item in items) list.Add(Restore(item, type, refs));
        return list;
    }

    private static FormatException Bad(object v, Type t) => new($"{Describe(v)} is not a {t.Name}");

    private static string Describe(object v) => v is object?[] ? "a list" : v is string s ? $"\"{s}\"" : System.Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "?";

    private static double Number(object v, Type t) => v switch
    {
        double d => d,
        float f => f,
        long l => l,
        _ => throw Bad(v, t),
    };

    private static float[] Numbers(object v, int count, Type t)
    {
        if (v is not object?[] items || items.Length != count) throw Bad(v, t);
        var n = new float[count];
        for (int i = 0; i < count; i++) n[i] = (float)Number(items[i] ?? throw Bad(v, t), t);
        return n;
    }
}
