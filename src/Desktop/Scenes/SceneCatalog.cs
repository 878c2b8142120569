using System.Reflection;

namespace Desktop.Scenes;

/// <summary>Finds the program's extra scenes by name among the classes that implement <see cref="IDesktopScene"/>.</summary>
public static class SceneCatalog
{
    public static IReadOnlyList<IDesktopScene> All() =>
        typeof(SceneCatalog).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IDesktopScene).IsAssignableFrom(t))
            .Select(t => (IDesktopScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

    public static IDesktopScene? Find(string name) => All().FirstOrDefault(s => s.Name == name);
}
