using System.Numerics;
using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI.Layout;
using Framework.Diag;
using Framework.Platform;
using Framework.UI;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// Shaders by name (from bundles the loader holds, else the built-in ones),
/// the game font and the named fonts of the font table, and a few scene and
/// file helpers for scripts.
/// </summary>
[ScriptVisible]
public static class CommonUtil
{
    public static string GameFontPath = "lib/ttffont/gamefont.ab";
    public static string FontTablePath = "Prefab/UI/Common/FontPrefab";
    public static string ParticleAddPath = "Shader/Particle_Add_1";
    public static string ParticleAlphaBlendPath = "Shader/Particle_Alpha_Blend_1";

    /// <summary>The game font, set by <see cref="SetGameFont"/>.</summary>
    public static FontAsset? GameFont;

    internal static readonly Dictionary<string, Shader?> _shaderDic = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, FontAsset> _fonts = new(StringComparer.Ordinal);

    /// <summary>
    /// A shader by name: the one found before (even when none was), else from
    /// the cached bundle of <paramref name="shaderPath"/>, else the built-in of
    /// that name. With no path only the built-ins are searched, and a miss is not remembered.
    /// </summary>
    public static Shader? GetShader(string shaderName, string? shaderPath)
    {
        if (_shaderDic.TryGetValue(shaderName, out var known)) return known;
        if (string.IsNullOrEmpty(shaderPath))
        {
            var builtIn = Shader.Find(shaderName);
            if (builtIn != null) _shaderDic[shaderName] = builtIn;
            return builtIn;
        }
        var shader = FromCache(shaderName, shaderPath, showError: true) ?? Shader.Find(shaderName);
        _shaderDic[shaderName] = shader;
        return shader;
    }

    /// <summary>
    /// Gives a material the named shader. One not yet known is looked for as
    /// <see cref="GetShader"/> does, loading its bundle when needed: if the bundle
    /// was cached the material gets it now, else it is only remembered when it arrives.
    /// </summary>
    public static void SetShader(Material material, string shaderName, string? shaderPath)
    {
        if (!_shaderDic.ContainsKey(shaderName))
        {
            if (string.IsNullOrEmpty(shaderPath))
            {
                if (Shader.Find(shaderName) is { } builtIn) _shaderDic[shaderName] = builtIn;
            }
            else if (ResourceManager.Instance is { } manager)
            {
                manager.LoadAsset(ChangeShaderPath(shaderPath), (o, _) =>
                {
                    var shader = FromAnswer(o, shaderName, ChangeShaderPath(shaderPath)) ?? Shader.Find(shaderName);
                    if (shader != null) _shaderDic[shaderName] = shader;
                }, 1);
            }
        }
        material.Shader = _shaderDic.GetValueOrDefault(shaderName);
    }

    /// <summary>Takes a shader out of the cached bundle of <paramref name="shaderPath"/> (no built-in) and remembers it.</summary>
    public static void AddShader(string shaderName, string? shaderPath)
    {
        if (string.IsNullOrEmpty(shaderPath)) return;
        if (FromCache(shaderName, shaderPath, showError: true) is { } shader) _shaderDic[shaderName] = shader;
    }

    /// <summary>The path in lower case, with ".ab" appended unless it ends with it.</summary>
    public static string ChangeShaderPath(string path)
    {
        var lower = path.ToLowerInvariant();
        return lower.EndsWith(".ab", StringComparison.Ordinal) ? lower : lower + ".ab";
    }

    /// <summary>Takes the game font and the font table's named fonts from the loader's cache (once per run, at boot).</summary>
    public static void SetGameFont()
    {
        var manager = ResourceManager.Instance;
        if (manager == null) return;
        GameFont = manager.LoadExistsAsset<FontAsset>(GameFontPath);
        var cached = manager.LoadExistsAsset<object>(FontTablePath, showError: false);
        if (cached == null) return;
        var bundle = cached as Bundle;
        var asset = bundle != null ? bundle.LoadAsset("FontPrefab") : cached;
        var table = TemplateComponents.Read<FontTable>(asset, bundle, out var problem);
        // The taken template stays; the bundle's bytes go.
        bundle?.Close(false);
        if (table == null)
        {
            Log.Error($"CommonUtil: the font table has no fonts: {problem}");
            return;
        }
        foreach (var font in table.fonts)
        {
            if (font == null) continue;
            // Names must be unique; a second font of a name would replace the first unseen, so it is refused.
            if (!_fonts.TryAdd(font.Name, font)) Log.Error($"CommonUtil: the font table names {font.Name} twice; the first is kept");
        }
    }

    /// <summary>The named font, else the game font.</summary>
    public static FontAsset? GetFont(string fontName) => _fonts.GetValueOrDefault(fontName) ?? GameFont;

    /// <summary>Replaces a grid layout by an auto-size grid with the same cell size and constraint.</summary>
    public static AutoSizeGridLayoutGroup ChangeLayoutGroup(UIGridLayout grid)
    {
        var cellSize = grid.CellSize;
        var constraint = grid.Constraint;
        var count = grid.ConstraintCount;
        var owner = grid.SceneObject;
        SceneObject.DestroyImmediately(grid);
        var auto = owner.GetOrAddComponent<AutoSizeGridLayoutGroup>();
        auto.CellSize = cellSize;
        auto.Constraint = constraint;
        auto.ConstraintCount = count;
        return auto;
    }

    /// <summary>
    /// Gives an object a box collider fitted to its character model: as tall as
    /// <paramref name="height"/> (or the model's half-height rounded up to 0.5 or 1
    /// when below them), at most 1 wide and deep, standing on the origin.
    /// <paramref name="meshHeight"/> is the model's half-height, -1 without a model.
    /// </summary>
    public static BoxCollider AddBoxCollider(SceneObject go, float height, out float meshHeight)
    {
        var collider = go.GetOrAddComponent<BoxCollider>();
        meshHeight = -1;
        var model = go.GetComponentInChildren<SkinnedMeshRenderer>();
        if (model == null) return collider;
        var e = model.Bounds.Extents;
        meshHeight = e.Y;
        var d = height > 0 ? height : e.Y < 0.5f ? 0.5f : e.Y < 1f ? 1f : e.Y;
        collider.Center = new Vector3(0, d * 0.5f, 0);
        collider.Size = new Vector3(MathF.Min(e.X, 1), d, MathF.Min(e.Z, 1));
        return collider;
    }

    public static void RemoveFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CommonUtil: could not delete the file {path}: {e.Message}");
        }
    }

    public static void RemoveDir(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"CommonUtil: could not delete the folder {path}: {e.Message}");
        }
    }

    /// <summary>Deletes the data directory: every downloaded resource is gone.</summary>
    public static void RemoveOut() => RemoveDir(Util.OutDir);

    private static Shader? FromCache(string shaderName, string shaderPath, bool showError)
    {
        var path = ChangeShaderPath(shaderPath);
        return FromAnswer(ResourceManager.Instance?.LoadExistsAsset<object>(path, showError), shaderName, path);
    }

    // An open bundle gives its asset named after the path's file; a shader or a shader source is used as it is.
    private static Shader? FromAnswer(object? answer, string shaderName, string path)
    {
        var asset = answer is Bundle { IsClosed: false } bundle ? bundle.LoadAsset(Path.GetFileNameWithoutExtension(path)) : answer;
        return asset switch
        {
            Shader s => s,
            TextAsset t => BundleAssets.ShaderOf(t, shaderName),
            _ => null,
        };
    }
}
