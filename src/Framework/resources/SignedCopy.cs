using Engine.Assets;
using Engine.Diagnostics;
using Engine.Updates;

namespace Framework.Resources;

/// <summary>
/// Whether a file on disk is already the listed and signed revision, so an interrupted
/// download (the launcher's or the in-game update's) takes it as it is instead of
/// fetching it again. Safe on a worker thread.
/// </summary>
public static class SignedCopy
{
    /// <summary>True when <paramref name="file"/> exists with the listed CRC and the signed length and hash (never without a signature).</summary>
    public static bool IsWhole(string file, string needCrc, SignedFile? signed)
    {
        try
        {
            if (signed is not { } entry || !File.Exists(file) || new FileInfo(file).Length != entry.Length) return false;
            var bytes = File.ReadAllBytes(file);
            return Crc32.ToText(Crc32.Compute(bytes)) == needCrc && entry.Matches(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error("check " + file + ": " + e.Message);
            return false;
        }
    }
}
