using Engine.Updates;

namespace Framework.Resources;

/// <summary>
/// What the checks of one manifest fetch learned, so that each runs once on the same bytes: the retry
/// checks of the manifest's and the signature's answers and then <see cref="UpdateVerifier.AcceptManifest(byte[], byte[], string, ManifestCheck)"/>
/// ask it. It answers for the very arrays it was asked about (the bodies of the finished requests); other
/// bytes are checked afresh. Main thread only.
/// </summary>
public sealed class ManifestCheck
{
    private byte[]? _parsedBody;
    private UpdateManifest? _parsed;
    private string _parseError = "";
    private (string Key, byte[] Manifest, byte[] Signature)? _signed;

    /// <summary>The manifest <paramref name="body"/> holds, or null with why it is not one.</summary>
    public UpdateManifest? Parse(byte[] body, out string error)
    {
        if (!ReferenceEquals(body, _parsedBody))
        {
            _parsedBody = body;
            try
            {
                _parsed = UpdateManifest.Parse(body);
                _parseError = "";
            }
            catch (InvalidDataException e)
            {
                _parsed = null;
                _parseError = e.Message;
            }
        }
        error = _parseError;
        return _parsed;
    }

    /// <summary>True when <paramref name="signature"/> is <paramref name="key"/>'s signature of <paramref name="manifest"/>.</summary>
    public bool Verify(string key, byte[] manifest, byte[] signature)
    {
        if (_signed is var (k, m, s) && k == key && ReferenceEquals(m, manifest) && ReferenceEquals(s, signature)) return true;
        if (!ManifestSignature.Verify(key, manifest, signature)) return false;
        _signed = (key, manifest, signature);
        return true;
    }
}
