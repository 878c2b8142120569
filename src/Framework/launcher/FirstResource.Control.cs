namespace UpdateWork;

public static partial class FirstResource
{
    /// <summary>Update URL per version key (application id or package identifier, "_", package version).</summary>
    public static Dictionary<string, string> UpdateUrlDic = new(StringComparer.Ordinal);

    /// <summary>Server-list URL per version key.</summary>
    public static Dictionary<string, string> ServerListDic = new(StringComparer.Ordinal);

    /// <summary>Update URL per application key (application id or package identifier alone).</summary>
    public static Dictionary<string, string> UpdateUrlDic2 = new(StringComparer.Ordinal);

    /// <summary>Server-list URL per application key.</summary>
    public static Dictionary<string, string> ServerListDic2 = new(StringComparer.Ordinal);

    /// <summary>Special type (a decimal int text) per version key.</summary>
    public static Dictionary<string, string> SpcCheckDic = new(StringComparer.Ordinal);

    /// <summary>Hide-mode control value per version key.</summary>
    public static Dictionary<string, string> CheckDic = new(StringComparer.Ordinal);

    /// <summary>
    /// Applies the update server's control file "check.txt". Every line is split
    /// three ways, each applied when it has enough fields: at ";" (version-key
    /// settings), at "|" (application-key URLs) and at "," (named lines: the
    /// replacement script bundle, control parameters, the gray update). A later
    /// line overwrites what an earlier one set. The device id and the player id
    /// choose whether a gray update line applies to this device.
    /// </summary>
    public static ControlFile ApplyControlFile(string? text, string deviceId, string userId)
    {
        var result = new ControlFile();
        foreach (var line in FirstUtil.ReadAllLines(text))
        {
            ApplyVersionKeyLine(line.Split(';'));
            ApplyApplicationKeyLine(line.Split('|'));
            ApplyNamedLine(line.Split(','), result, deviceId, userId);
        }
        return result;
    }

    private static void ApplyVersionKeyLine(string[] f)
    {
        if (f.Length >= 2 && f[1].Length > 0) UpdateUrlDic[f[0]] = f[1];
        if (f.Length >= 3 && f[2].Length > 0) ServerListDic[f[0]] = f[2];
        if (f.Length >= 4) CheckDic[f[0]] = f[3];
        if (f.Length >= 5) SpcCheckDic[f[0]] = f[4];
    }

    private static void ApplyApplicationKeyLine(string[] f)
    {
        if (f.Length >= 2 && f[1].Length > 0) UpdateUrlDic2[f[0]] = f[1];
        if (f.Length >= 3 && f[2].Length > 0) ServerListDic2[f[0]] = f[2];
    }

    private static void ApplyNamedLine(string[] f, ControlFile result, string deviceId, string userId)
    {
        if (f.Length < 3) return;
        switch (f[0])
        {
            case "luamain":
                result.LuaMainUrl = f[1];
                result.LuaMainCrc = f[2];
                break;
            case "ctr":
                FirstUtil.CtrPara1 = f[2];
                // A line without the second parameter clears it rather than keeping an older line's.
                FirstUtil.CtrPara2 = f.Length >= 4 ? f[3] : "";
                break;
            case "grayupdate" when IsGrayTarget(f[1], deviceId, userId):
                result.GrayUpdateUrl = f[2];
                if (f.Length >= 4) FirstUtil.TempGrayUpdateServerListUrl = f[3];
                break;
        }
    }

    // Ids are matched as substrings of the list, as the control file's authors write them.
    private static bool IsGrayTarget(string ids, string deviceId, string userId) =>
        deviceId.Length > 0 && ids.Contains(deviceId, StringComparison.Ordinal)
        || userId.Length > 0 && ids.Contains(userId, StringComparison.Ordinal);

    /// <summary>The first server list the control file gives for one of the keys, tried in order, or null.</summary>
    public static string? ServerListFor(string packageKey, string packageName, string resourceKey, string apkId) =>
        ServerListDic.GetValueOrDefault(packageKey) ?? ServerListDic2.GetValueOrDefault(packageName)
        ?? ServerListDic.GetValueOrDefault(resourceKey) ?? ServerListDic2.GetValueOrDefault(apkId);
}
