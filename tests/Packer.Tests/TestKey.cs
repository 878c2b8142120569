using Packer.Signing;

namespace Packer.Tests;

/// <summary>A signing key of the test run's own, in a temporary folder (never the user's development key).</summary>
public static class TestKey
{
    private static readonly Lazy<SigningKey> Made = new(() =>
        SigningKey.LoadOrCreate(System.IO.Path.Combine(Directory.CreateTempSubdirectory("packer-key").FullName, SigningKey.DefaultFileName), out _));

    public static SigningKey Key => Made.Value;

    /// <summary>The key file (made on first use).</summary>
    public static string Path => Key.Path;
}
