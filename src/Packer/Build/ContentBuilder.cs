/*
 * Runs a whole build, from content folder to package zip and update root. Build reads the package
 * files and the base layout and scripts, then lays each update over them in order, resolving one
 * complete ResourceVersion after each step. The bundle and script dictionaries are shared by all
 * steps and change as updates are applied, so a version must be resolved before the next overlay.
 * The version list starts with the package's version and ends with the announced one, and later
 * steps rely on both positions. Write runs last, after the content checks have passed.
 */
using System.Text;
using Engine.Rendering;
using Engine.Updates;
using Packer.Layout;
using Packer.Output;
using Packer.Scripts;
using Packer.Signing;

namespace Packer.Build;

/// <summary>
/// Builds the package and the update root from a content folder (layout in
/// content/README.md). Everything is read and checked first; output is written
/// only when the whole content is sound, and the same content and signing key
/// always give the same bytes. Every version is signed: its manifest and
/// signature lie beside its file lists, and the package carries the public key.
/// </summary>
public static class ContentBuilder
{
    public const string PackageFolder = "package";
    public const string LayoutFile = "bundles.txt";
    public const string ScriptsFolder = "scripts";
    public const string UpdatesFolder = "updates";
    public const string ServerFolder = "server";
    public const string PackageFileName = "package.zip";

    /// <summary>The launch configuration; it lives at the top of the content folder and is shipped at the package root.</summary>
    public const string LaunchConfigFile = "gameDefine.txt";

    /// <summary>Package files start-up reads; the build refuses content without them.</summary>
    public static readonly string[] RequiredPackageFiles = ["version.txt", "FirstLang.txt", "Loading/bg_loading.png"];

    /// <summary>Bundles start-up loads; the build refuses content without them.</summary>
    public static readonly string[] RequiredBundles = ["prefab/ui/common/fontprefab.ab", "shader/ui/ui-default-gray.ab"];

    /// <summary>
    /// Compared with the first path segment only, so the platform name reserves that whole folder
    /// of the package, not just one file.
    /// </summary>
    private static readonly string[] GeneratedPackageFiles = ["filelist.txt", LaunchConfigFile, VersionResolver.Platform, ManifestSignature.SettingsFileName];

    /// <summary>
    /// Builds <paramref name="contentDir"/> into <paramref name="outDir"/>, signing every version
    /// with <paramref name="key"/>; the manifests expire at <paramref name="expires"/>, or when the
    /// content's build settings say (<see cref="SigningSettings"/>).
    /// </summary>
    public static BuildResult Build(string contentDir, string outDir, SigningKey key, DateTimeOffset? expires = null)
    {
        var content = new ContentFolder(contentDir);
        if (!Directory.Exists(content.Root)) throw new ContentError(contentDir, 0, "the content folder does not exist.");
        var signing = SigningSettings.Read(content, key, expires);

        // The package files come first because the version text is taken from them; version.txt is
        // a required file, so the lookup below finds it.
        var packageFiles = ReadPackageFiles(content);
        var packageVersion = ReadVersion(packageFiles["version.txt"]);

        var compiler = new BundleCompiler(content);
        var resolver = new VersionResolver(compiler);
        // The parser refuses a name defined twice in one layout, so building the dictionary meets
        // no duplicate keys.
        var bundles = ByName(LayoutParser.Parse(Text(content.ReadRequired(LayoutFile, "the bundle layout")), LayoutFile));
        var scripts = ScriptCollector.Collect(content.PathOf(ScriptsFolder), ScriptsFolder);
        // Checking the base layout alone is enough: updates can add or replace bundles but not
        // remove them, so later versions still hold these.
        foreach (var required in RequiredBundles)
            if (!bundles.ContainsKey(required)) throw new ContentError(LayoutFile, 0, $"bundle {required} is missing; start-up loads it.");

        var versions = new List<ResourceVersion> { resolver.Resolve(packageVersion, bundles, scripts.Values) };
        // Updates are cumulative. With package 1.0 and updates 1.1 and 1.2, version 1.2 is the
        // base content plus the changes of 1.1 plus its own.
        foreach (var version in UpdateVersions(content, packageVersion))
        {
            var folder = UpdatesFolder + "/" + version;
            var layout = folder + "/" + LayoutFile;
            // An update may come without a layout, for instance to change scripts only. A bundle
            // it does define replaces the earlier definition entirely; assets and dependencies are
            // not merged.
            if (content.Exists(layout))
                foreach (var bundle in LayoutParser.Parse(Text(content.ReadRequired(layout, "")), layout))
                    bundles[bundle.Name] = bundle;
            foreach (var script in ScriptCollector.Collect(content.PathOf(folder + "/" + ScriptsFolder), folder + "/" + ScriptsFolder).Values)
            {
                // The same module name replaces the earlier script, but one that differs only in
                // case is refused: with ui/login present, an update's ui/Login would otherwise be
                // added beside it as a second module.
                var clash = scripts.Keys.FirstOrDefault(m => m != script.Module && string.Equals(m, script.Module, StringComparison.OrdinalIgnoreCase));
                if (clash != null) throw new ContentError(script.DisplayName, 0, $"duplicate script name: module {script.Module} differs only in case from {clash}.");
                scripts[script.Module] = script;
            }
            versions.Add(resolver.Resolve(version, bundles, scripts.Values));
        }

        // Gathered before Write so that a fault in the server folder stops the build while the
        // earlier output is still untouched.
        var serverFiles = ServerRootFiles(content, versions);
        return Write(outDir, packageFiles, versions, serverFiles, signing);
    }

    private static SortedDictionary<string, byte[]> ReadPackageFiles(ContentFolder content)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        // The bytes are dropped here; the call is made for the error it raises when a file is
        // missing. The loop below reads the files again along with the rest.
        foreach (var required in RequiredPackageFiles)
            content.ReadRequired(PackageFolder + "/" + required, "the package must ship it");
        foreach (var name in content.FilesBelow(PackageFolder))
        {
            var top = name.Split('/')[0];
            if (GeneratedPackageFiles.Contains(top))
                throw new ContentError(PackageFolder + "/" + name, 0, top == LaunchConfigFile
                    ? $"the launch configuration is {LaunchConfigFile} at the top of the content folder; remove this copy."
                    : $"the build writes {top} itself; remove it from the content.");
            files[name] = File.ReadAllBytes(content.PathOf(PackageFolder + "/" + name));
        }
        // Added after the loop, which refuses a file of this name in the package folder, so the
        // only source is the top of the content folder.
        files[LaunchConfigFile] = content.ReadRequired(LaunchConfigFile, "the launch configuration");
        try
        {
            // Decoded only to prove that the picture is readable; the package gets the file's own
            // bytes.
            Texture.Decode(files["Loading/bg_loading.png"], "bg_loading");
        }
        catch (InvalidDataException e)
        {
            throw new ContentError(PackageFolder + "/Loading/bg_loading.png", 0, e.Message);
        }
        return files;
    }

    // "version=TEXT" as the launcher reads it: key and value trimmed, the value the second piece.
    private static string ReadVersion(byte[] versionFile)
    {
        // The first matching line wins. "version = 1.2 = x" gives "1.2", and trimming also removes
        // the carriage return of a Windows line ending.
        var lines = Text(versionFile).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var pieces = lines[i].Split('=');
            if (pieces.Length >= 2 && pieces[0].Trim() == "version")
            {
                var version = pieces[1].Trim();
                CheckVersionText(version, PackageFolder + "/version.txt", i + 1);
                return version;
            }
        }
        throw new ContentError(PackageFolder + "/version.txt", 0, "no line \"version=...\".");
    }

    /// <summary>
    /// Gives the update folder names in ordinal order, the order in which Build applies them; an
    /// absent updates folder means no updates. The result is a finished list, so every name has
    /// been checked before the first update is applied.
    /// </summary>
    private static IEnumerable<string> UpdateVersions(ContentFolder content, string packageVersion)
    {
        var folder = content.PathOf(UpdatesFolder);
        if (!Directory.Exists(folder)) return [];
        var versions = Directory.EnumerateDirectories(folder).Select(Path.GetFileName).OfType<string>()
            .Order(StringComparer.Ordinal).ToList();
        // Ordinal order is not numeric order: "1.10" sorts before "1.9" because '1' is less than
        // '9'. With package 1.9 an update 1.10 is refused, and with package 1.0 both are accepted
        // but 1.9 is applied last and announced.
        foreach (var version in versions)
        {
            CheckVersionText(version, UpdatesFolder + "/" + version, 0);
            // The client compares versions ordinally, character by character.
            if (string.CompareOrdinal(version, packageVersion) <= 0)
                throw new ContentError(UpdatesFolder + "/" + version, 0, $"update version {version} must order after the package version {packageVersion}.");
        }
        return versions;
    }

    /// <summary>
    /// Version texts become folder names in the update root, so both the package's version and the
    /// update folders pass through this check.
    /// </summary>
    private static void CheckVersionText(string version, string file, int line)
    {
        if (!VersionText.IsWellFormed(version))
            throw new ContentError(file, line, $"version \"{version}\" must start with a digit and hold only letters, digits, '.', '-' and '_'.");
    }

    private static SortedDictionary<string, byte[]> ServerRootFiles(ContentFolder content, List<ResourceVersion> versions)
    {
        content.ReadRequired(ServerFolder + "/check.txt", "the update root's control file");
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in content.FilesBelow(ServerFolder))
        {
            var top = name.Split('/')[0];
            // Only the top-level version.txt is reserved; one in a subfolder is kept. A first
            // segment equal to a version is refused because Write fills that folder.
            if (name == "version.txt" || versions.Any(v => v.Version == top))
                throw new ContentError(ServerFolder + "/" + name, 0, "the build writes this file itself; remove it from the content.");
            files[name] = File.ReadAllBytes(content.PathOf(ServerFolder + "/" + name));
        }
        // The last version is the one announced; without updates that is the package's own.
        files["version.txt"] = Encoding.UTF8.GetBytes(versions[^1].Version + "\n");
        return files;
    }

    private static BuildResult Write(string outDir, SortedDictionary<string, byte[]> packageFiles, List<ResourceVersion> versions,
        SortedDictionary<string, byte[]> serverFiles, SigningSettings signing)
    {
        // Relies on Build having put the package's version first in the list.
        var package = versions[0];
        var zipEntries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, bytes) in packageFiles) zipEntries["assets/" + name] = bytes;
        zipEntries["assets/filelist.txt"] = FileListWriter.Write(package.Files.Values);
        zipEntries["assets/" + ManifestSignature.SettingsFileName] = signing.PackageSettings();
        // These keys begin with the platform folder, which ReadPackageFiles refuses in the
        // content, so they cannot overwrite a start-up file added above.
        foreach (var (key, file) in package.Files) zipEntries["assets/" + key] = file.Bytes;

        var output = Path.GetFullPath(outDir);
        Directory.CreateDirectory(output);
        var packagePath = Path.Combine(output, PackageFileName);
        DeterministicZip.Write(packagePath, zipEntries);

        var server = Path.Combine(output, ServerFolder);
        // Cleared before anything is saved, so that version folders and files of an earlier build
        // do not linger in the new update root.
        if (Directory.Exists(server)) Directory.Delete(server, recursive: true);
        foreach (var (name, bytes) in serverFiles) Save(server, name, bytes);
        foreach (var version in versions)
        {
            var fullList = FileListWriter.Write(version.Files.Values);
            var baseList = FileListWriter.Write(version.Files.Values.Where(f => f.IsBase));
            Save(server, version.Version + "/filelist.txt", fullList);
            Save(server, version.Version + "/basefilelist.txt", baseList);
            // Compared with the package, not with the previous version: a bundle changed in 1.1
            // and left alone in 1.2 is saved under both. The package's own version matches itself
            // throughout, so its folder gets lists, manifest and signature but no resource files.
            foreach (var (key, file) in version.Files)
                if (!package.Files.TryGetValue(key, out var shipped) || shipped.Crc != file.Crc)
                    Save(server, version.Version + "/" + key, file.Bytes);
            // Covers every file of the version, including those not saved in its folder because
            // the package already ships them.
            var manifest = new UpdateManifest(version.Version, signing.Expires,
                new Dictionary<string, SignedFile> { ["filelist.txt"] = SignedFile.Of(fullList), ["basefilelist.txt"] = SignedFile.Of(baseList) },
                version.Files.ToDictionary(f => f.Key, f => SignedFile.Of(f.Value.Bytes))).ToBytes();
            Save(server, version.Version + "/" + UpdateManifest.FileName, manifest);
            // Signs the same array that was saved just above; the signature holds for exactly
            // those bytes, so the manifest must not be built a second time or reformatted in
            // between.
            Save(server, version.Version + "/" + ManifestSignature.FileName, ManifestSignature.Encode(signing.Key.Sign(manifest)));
        }
        return new BuildResult(packagePath, server, package.Version, versions.Select(v => v.Version).ToList(), signing.Key.PublicKey, signing.Expires);
    }

    /// <summary>
    /// Takes names with forward slashes, creates missing parent folders and overwrites a file that
    /// exists.
    /// </summary>
    private static void Save(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static Dictionary<string, BundleDefinition> ByName(List<BundleDefinition> list) =>
        list.ToDictionary(b => b.Name, StringComparer.Ordinal);

    /// <summary>
    /// GetString keeps a byte-order mark and Trim does not count it as white space, so without this
    /// step a marked file's first word, such as "version" or "bundle", would not be recognised.
    /// </summary>
    private static string Text(byte[] bytes) => new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
}
