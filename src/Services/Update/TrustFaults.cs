using System.Security.Cryptography;
using Engine.Assets;
using Engine.Updates;

namespace Services.Update;

/// <summary>
/// The update server's trust switches (see <see cref="TrustFaultKind"/>): tampered,
/// padded and re-signed files, missing, foreign, older and replayed manifests. The
/// server holds no signing key of the build: what it forges it signs with a key of
/// its own, and what must be genuinely signed it takes from the tree (an older
/// version) or from another build (<see cref="TrustFault.ReplayRoot"/>). Switches can
/// be added while the server runs and each stops after its count. Safe from any thread.
/// </summary>
public sealed class TrustFaults
{
    private const int DefaultPadding = 4096;
    private readonly Lock _gate = new();
    private readonly List<(TrustFault Fault, int Used)> _faults = new();
    private readonly ECDsa _foreignKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Add(TrustFault fault)
    {
        if (fault.Count < 1) throw new ArgumentOutOfRangeException(nameof(fault), "A switch applies to at least one request.");
        if (fault.Kind == TrustFaultKind.Replayed && !Directory.Exists(fault.ReplayRoot))
            throw new ArgumentException("A replay switch names the update root it replays from.", nameof(fault));
        lock (_gate) _faults.Add((fault, 0));
    }

    public void Clear()
    {
        lock (_gate) _faults.Clear();
    }

    /// <summary>
    /// The forged answer to a request for <paramref name="filePath"/> below <paramref name="root"/>
    /// when a switch applies to it (the switch is then counted), or null to serve the file as it is.
    /// </summary>
    internal TrustAnswer? Answer(string root, string filePath)
    {
        TrustFault? fault;
        lock (_gate)
        {
            var index = _faults.FindIndex(f => f.Used < f.Fault.Count && f.Fault.Matches(filePath) && Concerns(f.Fault.Kind, filePath));
            if (index < 0) return null;
            fault = _faults[index].Fault;
            _faults[index] = (fault, _faults[index].Used + 1);
        }
        return Forge(fault, root, filePath);
    }

    private static bool Concerns(TrustFaultKind kind, string filePath)
    {
        var name = Path.GetFileName(filePath);
        return kind switch
        {
            TrustFaultKind.Unsigned or TrustFaultKind.WronglySigned => name == ManifestSignature.FileName,
            TrustFaultKind.OlderManifest or TrustFaultKind.Replayed => name is UpdateManifest.FileName or ManifestSignature.FileName,
            TrustFaultKind.RollBack => filePath == "version.txt",
            _ => true,
        };
    }

    private TrustAnswer? Forge(TrustFault fault, string root, string filePath)
    {
        var file = Path.Combine(root, filePath);
        switch (fault.Kind)
        {
            case TrustFaultKind.Unsigned:
                return TrustAnswer.NotFound;
            case TrustFaultKind.WronglySigned:
            {
                var manifest = Path.Combine(Path.GetDirectoryName(file)!, UpdateManifest.FileName);
                if (!File.Exists(manifest)) return null;
                var signature = _foreignKey.SignData(File.ReadAllBytes(manifest), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
                return new TrustAnswer(ManifestSignature.Encode(signature), announceLength: true);
            }
            case TrustFaultKind.OlderManifest:
            {
                var version = filePath.Split('/')[0];
                var older = Versions(root).LastOrDefault(v => string.CompareOrdinal(v, version) < 0);
                var replaced = older == null ? null : Path.Combine(root, older, Path.GetFileName(filePath));
                return replaced != null && File.Exists(replaced) ? new TrustAnswer(File.ReadAllBytes(replaced), announceLength: true) : null;
            }
            case TrustFaultKind.Replayed:
            {
                var replayed = Path.Combine(fault.ReplayRoot!, filePath);
                return File.Exists(replayed) ? new TrustAnswer(File.ReadAllBytes(replayed), announceLength: true) : null;
            }
            case TrustFaultKind.RollBack:
            {
                var announced = File.Exists(file) ? File.ReadLines(file).FirstOrDefault()?.Trim() ?? "" : "";
                var older = Versions(root).LastOrDefault(v => string.CompareOrdinal(v, announced) < 0);
                return older == null ? null : new TrustAnswer(System.Text.Encoding.UTF8.GetBytes(older + "\n"), announceLength: true);
            }
        }
        if (!File.Exists(file)) return null;
        var bytes = File.ReadAllBytes(file);
        if (fault.Kind == TrustFaultKind.Padded)
            return new TrustAnswer([.. bytes, .. new byte[fault.Amount > 0 ? fault.Amount : DefaultPadding]], announceLength: false);
        return bytes.Length < 8 ? null : new TrustAnswer(Tamper(bytes), announceLength: true);
    }

    /// <summary>Changes the middle of the file, then patches its last four bytes so the CRC-32 stays the same.</summary>
    private static byte[] Tamper(byte[] original)
    {
        var crc = Crc32.Compute(original);
        var tampered = (byte[])original.Clone();
        for (var i = tampered.Length / 2; i < Math.Min(tampered.Length - 4, tampered.Length / 2 + 16); i++) tampered[i] ^= 0x5A;
        CrcCollision.Patch(tampered, tampered.Length - 4, crc);
        return tampered;
    }

    /// <summary>The version folders of an update root (those with a manifest), in ordinal order.</summary>
    private static List<string> Versions(string root) =>
        Directory.EnumerateDirectories(root).Where(d => File.Exists(Path.Combine(d, UpdateManifest.FileName)))
            .Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
}
