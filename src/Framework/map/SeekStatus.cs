namespace Framework.Map;

/// <summary>How a character moves, which decides the cells it may enter.</summary>
public enum SeekStatus
{
    /// <summary>The player steers: only walls and unknown types block.</summary>
    run = 0,

    /// <summary>Automatic movement: blue ground blocks too.</summary>
    auto_run = 1,
}
