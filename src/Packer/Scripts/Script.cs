namespace Packer.Scripts;

/// <summary>One Lua module: its name (path below the scripts folder without ".lua", "/" between folders), source and file.</summary>
public sealed record Script(string Module, byte[] Source, string DisplayName);
