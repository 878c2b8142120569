using Engine.Assets;
using Engine.Updates;

namespace UpdateWork;

/// <summary>
/// A downloaded file checked against its list's CRC and its signed length and hash and,
/// when it passes, written to the staging directory: the part of a download that runs on
/// a worker thread. The bytes are left to the system's write-back; the install flushes all
/// staged files together before it moves them. The dependency manifest ("Android/Android") passes whatever its listed
/// CRC, but never without its signature.
/// </summary>
internal sealed record StagedFile(string Refusal, Exception? WriteError)
{
    /// <param name="signed">The file's entry in the accepted manifest; null when it has none (or its body was cut), which refuses it.</param>
    public static StagedFile CheckAndWrite(string path, byte[] bytes, string needCrc, SignedFile? signed)
    {
        var crc = Crc32.ToText(Crc32.Compute(bytes));
        if (crc != needCrc && !path.Contains("Android/Android", StringComparison.Ordinal))
            return new StagedFile(string.Format("{0} crc error! down:{1}  need:{2}", path, crc, needCrc), null);
        if (signed is not { } entry)
            return new StagedFile($"{path} crc error! {UpdateWork.UnsignedRefusal}", null);
        if (entry.Mismatch(bytes) is { Length: > 0 } mismatch)
            return new StagedFile($"{path} crc error! {Framework.Resources.UpdateVerifier.RefusedText}{mismatch}", null);
        return new StagedFile("", UpdateWork.Write(UpdateWork.OutTmpPath, path, bytes, flushToDisk: false));
    }
}
