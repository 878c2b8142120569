using System.Text;

namespace Tests.Shared;

/// <summary>
/// Writes a bank file and its sounds (silent mono WAVs of a chosen length) into
/// a fresh temporary folder, deleted on dispose.
/// </summary>
public sealed class TestBank : IDisposable
{
    public const int SampleRate = 8000;

    public TestBank(string bankJson, params (string File, float Seconds)[] sounds)
    {
        Folder = Path.Combine(Path.GetTempPath(), "bank-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        foreach (var (file, seconds) in sounds) File.WriteAllBytes(Path.Combine(Folder, file), Wav(seconds));
        BankPath = Path.Combine(Folder, "test.bank");
        File.WriteAllText(BankPath, bankJson);
    }

    public string Folder { get; }

    public string BankPath { get; }

    /// <summary>A silent 16-bit mono WAV of the given length.</summary>
    public static byte[] Wav(float seconds)
    {
        var frames = (int)(seconds * SampleRate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return stream.ToArray();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere; the temp folder is cleaned by the system.
        }
    }
}
