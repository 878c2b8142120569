namespace Engine.Bundles;

/// <summary>
/// A check of a bundle file, run on the worker that opens it, before the bundle is opened.
/// Any answer other than "" refuses the file and is the opening's error.
/// </summary>
public interface IBundleCheck
{
    /// <summary>
    /// Called once the file is open and before it is read, with its length and last write time
    /// (UTC) as the open file gives them: a verdict when one is known without the bytes ("" to
    /// open them unjudged), else null. Not called for package entries, which have no such stamp.
    /// </summary>
    string? Known(long length, DateTime modifiedUtc);

    /// <summary>Called on the bytes read when <see cref="Known"/> gave no verdict; the bytes are only lent for the call.</summary>
    string Judge(ReadOnlySpan<byte> bytes);
}
