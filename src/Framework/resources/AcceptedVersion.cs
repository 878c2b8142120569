using System.Text;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// The highest resource version whose signed manifest this installation has
/// accepted, kept in the data directory ("acceptedversion.txt", one line) so a
/// server can never take it back to an older signed version. Versions order
/// ordinally, as everywhere in the update system.
/// </summary>
public static class AcceptedVersion
{
    public const string FileName = "acceptedversion.txt";

    /// <summary>The version stored, or empty when none was accepted yet.</summary>
    public static string Read()
    {
        var file = Util.OutDir + FileName;
        try
        {
            return File.Exists(file) ? (File.ReadLines(file, Encoding.ASCII).FirstOrDefault() ?? "").Trim() : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UPDATE: {file} cannot be read ({e.Message}); only the package version bounds older updates");
            return "";
        }
    }

    /// <summary>
    /// Adds the storing of <paramref name="version"/> to <paramref name="batch"/> when it orders after
    /// the stored one; nothing is written otherwise.
    /// </summary>
    public static void Raise(string version, AtomicBatch batch)
    {
        if (string.CompareOrdinal(version, Read()) <= 0) return;
        var file = Util.OutDir + FileName;
        try
        {
            Util.CreateFileDirectory(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unwritten(file, e);
            return;
        }
        // Written beside, flushed and moved in whole: a torn write must not forget the version.
        batch.Add(file, Encoding.ASCII.GetBytes(version + "\n"), e => Unwritten(file, e));
    }

    private static void Unwritten(string file, Exception e)
    {
        Log.Error($"UPDATE: {file} cannot be written ({e.Message})");
        ReportSeam.SendLauncherReport(MsgType.WriteFileError, "Write Error:" + FileName + ":::Stack:" + e.StackTrace);
    }
}
