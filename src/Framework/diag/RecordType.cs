using Framework.Platform;

namespace Framework.Diag;

/// <summary>Report codes of the game's sender; fixed values shared with the collection service and the scripts.</summary>
[ScriptVisible]
public static class RecordType
{
    public const int EnterGameLog = 1006;
    public const int AssetNotExist = 3001;
    public const int LoadLocalFileFail = 3002;
    public const int DownLoadNetFileFail = 3003;
    public const int CrcError = 3004;
    public const int WriteFileError = 3005;
    public const int DownNetResFail = 3006;
    public const int SocketConnectException = 4001;
    public const int SocketReceiveException = 4002;
    public const int SocketSendException = 4003;
    public const int SocketCloseException = 4004;
    public const int GetHostAddresses = 4006;

    /// <summary>A console error line.</summary>
    public const int SystemError = 5001;

    /// <summary>A console assert line.</summary>
    public const int SystemAssert = 5002;

    /// <summary>A console exception line.</summary>
    public const int SystemException = 5003;

    public const int ApmDnsFail = 7001;
    public const int TestMsg = 7002;
    public const int PacketLog = 7005;
    public const int EnterBgp = 9991;
    public const int ConnectBgpFail = 9992;
    public const int MainHostServerList = 9993;
    public const int BakHostKeyFile = 9994;
    public const int BakHostServerList = 9995;
    public const int MainHostKeyFile = 9996;
}
