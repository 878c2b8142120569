namespace Engine.Core;

/// <summary>
/// Work that finishes on its own (a web request, a bundle load). A routine that
/// yields it resumes on the first frame step at which <see cref="IsDone"/> is true.
/// </summary>
public interface IPending
{
    bool IsDone { get; }
}
