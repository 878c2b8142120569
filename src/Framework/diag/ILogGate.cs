namespace Framework.Diag;

/// <summary>Whether one of the log's writers writes at all right now: the one test made before a message is built.</summary>
public interface ILogGate
{
    static abstract bool IsOn { get; }
}
