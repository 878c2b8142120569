namespace Engine.Updates;

/// <summary>
/// The form of a resource version as the update tree names its folders: a digit
/// first, then letters, digits, '.', '-' and '_', nothing else. A text of another
/// form is no version (a garbled or substituted answer).
/// </summary>
public static class VersionText
{
    public static bool IsWellFormed(string version) =>
        version.Length > 0 && char.IsAsciiDigit(version[0]) && version.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');
}
