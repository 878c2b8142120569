/*
 * Runs an UpdateServer over a temporary folder and checks how each trust fault changes what a
 * client receives. xUnit makes a new instance for every test case, so InitializeAsync writes and
 * signs a fresh tree and starts a server before the test, and DisposeAsync takes both down after
 * it. A server test adds a fault through Trust, fetches paths with Get, and compares the answers
 * with OnDisk or Bundle. The command-line tests at the end parse switches and send no requests.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Updates;
using Services.Update;

namespace Services.Tests.Update;

/// <summary>The update server's trust switches over a small signed tree, each seen through a plain HTTP client.</summary>
public sealed class TrustFaultTests : IAsyncLifetime
{
    /// <summary>
    /// The cast keeps the low eight bits, so i = 20 gives 260 and is stored as 4. The array is
    /// shared between tests, so one that alters it must clone it first.
    /// </summary>
    private static readonly byte[] Bundle = Enumerable.Range(0, 40_000).Select(i => (byte)(i * 13)).ToArray();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly string _dir = Directory.CreateTempSubdirectory("trust-faults").FullName;
    /// <summary>
    /// One key signs each tree of a test, so older and replayed manifests still carry a valid
    /// signature and differ only in content.
    /// </summary>
    private readonly ECDsa _buildKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private UpdateServer _server = null!;

    private string Root => Path.Combine(_dir, "server");

    private TrustFaults Trust => _server.Faults.Trust;

    public async Task InitializeAsync()
    {
        Write("server/version.txt", "1.0.1\n");
        Write("server/1.0.1/Android/a.ab", Bundle);
        // Version 1.0.0 gets a manifest but no bundle. It is the earlier version that the
        // older-manifest and roll-back tests expect to be answered.
        Sign("server", "1.0.0");
        Sign("server", "1.0.1");
        // The same version number as the server's newest, but in a folder beside Root, so the
        // server reaches it only when a fault names it.
        Sign("replay", "1.0.1");
        // Started last because StartAsync throws for a root that does not exist, and the writes
        // above create it.
        _server = await UpdateServer.StartAsync(Root);
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder it serves is deleted.
        await _server.DisposeAsync();
        _http.Dispose();
        _buildKey.Dispose();
        Directory.Delete(_dir, true);
    }

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_dir, relative);
        // Creates missing parent folders and does nothing when they exist, so files can be written
        // in any order.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    // A manifest per tree, so each answer shows where it came from.
    private void Sign(string tree, string version)
    {
        // The tree name is the key of the only file entry, so the "server" and "replay" manifests
        // differ in bytes even when both are version 1.0.1.
        var manifest = new UpdateManifest(version, new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero),
            new Dictionary<string, SignedFile>(), new Dictionary<string, SignedFile> { [tree] = SignedFile.Of(Bundle) }).ToBytes();
        Write($"{tree}/{version}/manifest.json", manifest);
        // Signs the exact bytes written above. In this format a P-256 signature is two 32-byte
        // numbers, 64 bytes before encoding.
        Write($"{tree}/{version}/manifest.sig", ManifestSignature.Encode(_buildKey.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)));
    }

    /// <summary>
    /// The first URL segment is a cache stamp and names no folder. GetByteArrayAsync throws on an
    /// error status, so a returned array also means the request succeeded.
    /// </summary>
    private Task<byte[]> Get(string path) => _http.GetByteArrayAsync($"http://127.0.0.1:{_server.Port}/stamp/{path}");

    private byte[] OnDisk(string tree, string path) => File.ReadAllBytes(Path.Combine(_dir, tree, path));

    /// <summary>
    /// The offsets cover the start, an unaligned position, and 39,996, the last place where four
    /// bytes still fit into 40,000.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    [InlineData(39_996)]
    public void Four_bytes_anywhere_give_any_crc(int offset)
    {
        var data = (byte[])Bundle.Clone();
        // Changes one byte first, so the patch has to reach the target CRC on contents that differ
        // from the bundle.
        data[100] ^= 0xFF;

        CrcCollision.Patch(data, offset, 0xCBF43926);

        Assert.Equal(0xCBF43926u, Crc32.Compute(data));
    }

    [Fact]
    public async Task A_tampered_file_keeps_its_length_and_crc_and_the_switch_stops_after_its_count()
    {
        // A count of 1 spoils the first request only, so the second one must get the real file.
        Trust.Add(new TrustFault(TrustFaultKind.TamperedSameCrc, "Android/a.ab", 1));

        var tampered = await Get("1.0.1/Android/a.ab");
        var next = await Get("1.0.1/Android/a.ab");

        Assert.Equal(Bundle.Length, tampered.Length);
        Assert.NotEqual(Bundle, tampered);
        // Length and CRC both match although the bytes differ, so a client that checks only those
        // two would accept this file.
        Assert.Equal(Crc32.Compute(Bundle), Crc32.Compute(tampered));
        Assert.Equal(Bundle, next);
    }

    [Fact]
    public async Task A_padded_file_is_the_file_and_more_bytes_with_no_length_announced()
    {
        // The path "a.ab" is enough to match Android/a.ab, and Amount is the number of bytes
        // added.
        Trust.Add(new TrustFault(TrustFaultKind.Padded, "a.ab", Amount: 100));

        using var response = await _http.GetAsync($"http://127.0.0.1:{_server.Port}/s/1.0.1/Android/a.ab");
        var body = await response.Content.ReadAsByteArrayAsync();

        // Chunked transfer sends no Content-Length, so a client cannot see from the headers that
        // the body is too long. Get returns only the body, hence the direct call.
        Assert.True(response.Headers.TransferEncodingChunked);
        Assert.Equal([.. Bundle, .. new byte[100]], body);
    }

    [Fact]
    public async Task Unsigned_hides_the_signature_and_leaves_the_manifest()
    {
        Trust.Add(new TrustFault(TrustFaultKind.Unsigned));

        // Get would throw on the 404 that is expected here.
        using var signature = await _http.GetAsync($"http://127.0.0.1:{_server.Port}/s/1.0.1/manifest.sig");

        Assert.Equal(HttpStatusCode.NotFound, signature.StatusCode);
        Assert.Equal(OnDisk("server", "1.0.1/manifest.json"), await Get("1.0.1/manifest.json"));
    }

    [Fact]
    public async Task Wrongly_signed_answers_a_well_formed_signature_of_the_manifest_by_another_key()
    {
        Trust.Add(new TrustFault(TrustFaultKind.WronglySigned));

        var signature = await Get("1.0.1/manifest.sig");
        var manifest = await Get("1.0.1/manifest.json");

        var raw = Convert.FromBase64String(Encoding.ASCII.GetString(signature).Trim());
        // The right length shows that the signature is well formed, so the failed check below
        // comes from the key and not from a broken encoding.
        Assert.Equal(64, raw.Length);
        Assert.NotEqual(OnDisk("server", "1.0.1/manifest.sig"), signature);
        Assert.False(ManifestSignature.Verify(ManifestSignature.PublicKeyText(_buildKey), manifest, signature));
    }

    [Fact]
    public async Task Older_answers_the_previous_versions_genuine_manifest_and_signature()
    {
        Trust.Add(new TrustFault(TrustFaultKind.OlderManifest));

        var manifest = await Get("1.0.1/manifest.json");
        var signature = await Get("1.0.1/manifest.sig");

        Assert.Equal(OnDisk("server", "1.0.0/manifest.json"), manifest);
        // The older pair is genuine and verifies, so only the version inside the manifest tells a
        // client that it asked for 1.0.1 and got 1.0.0.
        Assert.True(ManifestSignature.Verify(ManifestSignature.PublicKeyText(_buildKey), manifest, signature));
        Assert.Equal("1.0.0", UpdateManifest.Parse(manifest).Version);
    }

    [Fact]
    public async Task Roll_back_announces_the_version_before_the_newest()
    {
        Trust.Add(new TrustFault(TrustFaultKind.RollBack));

        Assert.Equal("1.0.0\n", Encoding.UTF8.GetString(await Get("version.txt")));
        // Only the announced version changes; files of 1.0.1 are still served.
        Assert.Equal(Bundle, await Get("1.0.1/Android/a.ab"));
    }

    [Fact]
    public async Task Replayed_answers_the_manifests_of_another_build()
    {
        Trust.Add(new TrustFault(TrustFaultKind.Replayed, ReplayRoot: Path.Combine(_dir, "replay")));

        Assert.Equal(OnDisk("replay", "1.0.1/manifest.json"), await Get("1.0.1/manifest.json"));
        Assert.Equal(OnDisk("replay", "1.0.1/manifest.sig"), await Get("1.0.1/manifest.sig"));
        // The replay tree has no 1.0.0, so the server's own manifest is answered.
        Assert.Equal(OnDisk("server", "1.0.0/manifest.json"), await Get("1.0.0/manifest.json"));
        // A replay root that does not exist is refused when the fault is added, before any
        // request.
        Assert.Throws<ArgumentException>(() => Trust.Add(new TrustFault(TrustFaultKind.Replayed, ReplayRoot: Path.Combine(_dir, "none"))));
    }

    /// <summary>
    /// The number after the colon is the count; without it the count is int.MaxValue, in practice
    /// no limit.
    /// </summary>
    [Theory]
    [InlineData("--tamper", "Android/a.ab:2", TrustFaultKind.TamperedSameCrc, "Android/a.ab", 2)]
    [InlineData("--pad", "*", TrustFaultKind.Padded, "*", int.MaxValue)]
    [InlineData("--unsigned", "1.0.1/manifest.sig", TrustFaultKind.Unsigned, "1.0.1/manifest.sig", int.MaxValue)]
    [InlineData("--foreign-signature", "*:1", TrustFaultKind.WronglySigned, "*", 1)]
    [InlineData("--older-manifest", "*", TrustFaultKind.OlderManifest, "*", int.MaxValue)]
    [InlineData("--roll-back", "version.txt", TrustFaultKind.RollBack, "version.txt", int.MaxValue)]
    public void The_update_command_takes_the_trust_switches(string option, string value, TrustFaultKind kind, string path, int count)
    {
        Assert.True(TrustSwitchOptions.TryParse(option, value, out var fault));

        Assert.Equal(new TrustFault(kind, path, count), fault);
    }

    /// <summary>
    /// In order: no value, a count of zero, an empty path, a replay root that does not exist, and
    /// an option that is not a trust switch.
    /// </summary>
    [Theory]
    [InlineData("--tamper", null)]
    [InlineData("--tamper", "a.ab:0")]
    [InlineData("--pad", ":3")]
    [InlineData("--replay-manifests", "/no/such/root")]
    [InlineData("--fail", "version.txt")]
    public void A_bad_trust_switch_is_not_taken(string option, string? value) =>
        Assert.False(TrustSwitchOptions.TryParse(option, value, out _));

    [Fact]
    public void A_replay_switch_names_its_root_in_full()
    {
        Assert.True(TrustSwitchOptions.TryParse("--replay-manifests", _dir, out var fault));

        Assert.Equal((TrustFaultKind.Replayed, Path.GetFullPath(_dir)), (fault.Kind, fault.ReplayRoot));
    }
}
