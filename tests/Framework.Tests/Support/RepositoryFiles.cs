namespace Framework.Tests.Support;

/// <summary>Files of the repository the tests read where they are (the game font, the gallery's atlas).</summary>
public static class RepositoryFiles
{
    public static string PathOf(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine([dir.FullName, .. parts]);
        throw new DirectoryNotFoundException("The repository was not found above the test folder.");
    }

    public static byte[] Read(params string[] parts) => File.ReadAllBytes(PathOf(parts));
}
