using System.Runtime.CompilerServices;
using Engine.Platform;

/// <summary>
/// Every test assembly starts with the data folder in a temporary folder of its
/// own, so nothing a test does (logs, preferences, staged downloads, the device
/// id) reaches the user's data folder, even a test that never names a folder.
/// </summary>
internal static class TempDataFolder
{
    [ModuleInitializer]
    internal static void Use() => AppInfo.DataFolder = Directory.CreateTempSubdirectory("rpg-test-data-").FullName;
}
