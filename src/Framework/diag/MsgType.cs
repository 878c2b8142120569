using Framework.Platform;

namespace Framework.Diag;

/// <summary>Report codes of the launcher's sender; fixed values shared with the collection service.</summary>
[ScriptVisible]
public static class MsgType
{
    /// <summary>Reading a package or data-directory file failed.</summary>
    public const int LoadLocalFileFail = 1001;

    /// <summary>A download failed.</summary>
    public const int DownLoadNetFileFail = 1002;

    public const int WriteFileError = 1003;

    /// <summary>A downloaded file's CRC differs from its list.</summary>
    public const int CrcError = 1004;

    /// <summary>Creating or removing a directory failed.</summary>
    public const int HandleFileException = 1005;

    /// <summary>Launch diagnostics: the step log, a bad version text, a bad file list.</summary>
    public const int EnterGameLog = 1006;

    /// <summary>The download stopped after repeated failures.</summary>
    public const int UpdateFail = 1007;

    public const int OrbInitFail = 2001;

    /// <summary>The collection service's host name did not resolve.</summary>
    public const int ApmDnsFail = 7001;

    public const int MainHostKeyFile = 9996;
    public const int BakHostKeyFile = 9994;
}
