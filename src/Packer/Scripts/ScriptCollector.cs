using Packer.Build;

namespace Packer.Scripts;

/// <summary>
/// Gathers the Lua modules of a scripts folder: every ".lua" file below it,
/// named by its path without ".lua". Each is syntax-checked. Two modules whose
/// names differ only in case are refused: they would be one file on a
/// case-insensitive disk and the loader could not tell them apart.
/// </summary>
public static class ScriptCollector
{
    /// <param name="displayRoot">The folder's path as messages show it (relative to the content folder).</param>
    public static SortedDictionary<string, Script> Collect(string folder, string displayRoot)
    {
        var scripts = new SortedDictionary<string, Script>(StringComparer.Ordinal);
        var byFoldedName = new Dictionary<string, Script>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(folder)) return scripts;
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".lua", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            var display = displayRoot + "/" + relative;
            var module = relative[..^".lua".Length];
            var script = new Script(module, File.ReadAllBytes(file), display);
            if (byFoldedName.TryGetValue(module, out var other))
                throw new ContentError(display, 0, $"duplicate script name: module {module} differs only in case from {other.DisplayName}.");
            LuaSyntax.Check(script.Source, display);
            byFoldedName[module] = script;
            scripts[module] = script;
        }
        return scripts;
    }
}
