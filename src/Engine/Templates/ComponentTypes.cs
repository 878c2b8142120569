using System.Reflection;
using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Component types by the names templates use: the short name when only one
/// known component type has it, else the full name. Known are the component
/// types of every loaded assembly built on the engine and of the assemblies
/// those reference (so a program's game framework is found before its first
/// use); a name not found makes newly loaded assemblies be searched.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Scanned = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var known)) return known;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies()) Scan(assembly);
            return ByName.GetValueOrDefault(name);
        }
    }

    private static void Scan(Assembly assembly)
    {
        if (assembly.IsDynamic) return;
        var name = assembly.GetName().Name ?? "";
        if (!Scanned.Add(name)) return;
        if (name != EngineName && !References(assembly, EngineName)) return;
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (Scanned.Contains(reference.Name ?? "") || IsPlatform(reference.Name)) continue;
            try
            {
                Scan(Assembly.Load(reference));
            }
            catch (IOException)
            {
                // Not deployed beside the program: its types cannot be in templates anyway.
            }
            catch (BadImageFormatException)
            {
            }
        }
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }
        foreach (var type in types)
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (type.FullName != null) ByName[type.FullName] = type;
            // A short name two types share is ambiguous: only the full names find them.
            ByName[type.Name] = ByName.TryGetValue(type.Name, out var other) && other != type ? null : type;
        }
    }

    private static bool References(Assembly assembly, string name) =>
        assembly.GetReferencedAssemblies().Any(r => r.Name == name);

    private static bool IsPlatform(string? name) =>
        name == null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "netstandard" or "mscorlib";
}
