namespace Services.Tests.Game;

/// <summary>Game server tests that read the console's warnings run one class at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameServerConsole
{
    public const string Name = "game server console";
}
