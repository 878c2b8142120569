namespace Engine.Bundles;

/// <summary>
/// A check of a bundle file's bytes, run on the worker that read them before they are
/// opened: "" accepts them; any other answer refuses them and is the opening's error.
/// The bytes are only lent for the call.
/// </summary>
public delegate string BundleCheck(ReadOnlySpan<byte> bytes);
