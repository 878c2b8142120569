using KeraLua;
using Packer.Build;

namespace Packer.Scripts;

/// <summary>Compiles a script with Lua's own compiler, without running it, to find syntax errors before packing.</summary>
public static class LuaSyntax
{
    /// <summary>Throws a <see cref="ContentError"/> with the script's file and the line Lua names.</summary>
    public static void Check(byte[] source, string displayName)
    {
        using var lua = new Lua(openLibs: false);
        // Text chunks only: a precompiled chunk in the content folder is not a script we can vouch for.
        var status = lua.LoadBuffer(source, "@" + displayName, "t");
        if (status == LuaStatus.OK) return;
        var message = lua.ToString(-1) ?? "unknown error";
        throw new ContentError(displayName, LineOf(message, displayName), "Lua syntax error: " + StripPrefix(message, displayName));
    }

    // Lua writes "name:LINE: message".
    private static int LineOf(string message, string displayName)
    {
        var rest = message.StartsWith(displayName + ":", StringComparison.Ordinal) ? message[(displayName.Length + 1)..] : "";
        var colon = rest.IndexOf(':');
        return colon > 0 && int.TryParse(rest[..colon], out var line) ? line : 0;
    }

    private static string StripPrefix(string message, string displayName)
    {
        var line = LineOf(message, displayName);
        var prefix = $"{displayName}:{line}: ";
        return line > 0 && message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..] : message;
    }
}
