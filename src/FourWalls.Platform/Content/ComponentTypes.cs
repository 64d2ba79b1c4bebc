using System.Reflection;

namespace FourWalls.Platform;

/// <summary>Component classes by simple class name, from the platform and the assemblies registered with it.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly List<Type> SceneChecks = new();
    // component classes and their base classes, as sound cues name them
    private static readonly HashSet<string> ClassNames = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (!t.IsAbstract && typeof(ISceneCheck).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null) SceneChecks.Add(t);
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (ByName.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"two component classes are named {t.Name}: {other.FullName} and {t.FullName}");
                ByName[t.Name] = t;
                for (var b = t; b != null && b != typeof(object); b = b.BaseType) ClassNames.Add(SoundTable.ClassName(b));
            }
        }
    }

    /// <summary>The scene checks the registered assemblies declare.</summary>
    public static Type[] SceneCheckTypes()
    {
        lock (Gate) return SceneChecks.ToArray();
    }

    /// <summary>A component class or a base class of one, generic ones by their name without arity.</summary>
    public static bool IsClassName(string name)
    {
        lock (Gate) return ClassNames.Contains(name);
    }

    public static Type? Find(string name)
    {
        lock (Gate) return ByName.TryGetValue(name, out var t) ? t : null;
    }
}
