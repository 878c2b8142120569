namespace Framework.Resources;

/// <summary>
/// Bundle names and file keys come from file lists and servers: outside input.
/// One that could lead out of the data directory (an absolute path, a drive
/// letter, a backslash, a NUL or a ".." segment) is refused before it is
/// stored or written.
/// </summary>
public static class SafeResourceName
{
    public static bool IsSafe(string name)
    {
        if (name.Length == 0 || name[0] == '/' || name.AsSpan().IndexOfAny('\\', ':', '\0') >= 0) return false;
        foreach (var segment in name.Split('/'))
            if (segment == "..") return false;
        return true;
    }
}
