using Engine.Diagnostics;
using Engine.Runtime;

namespace UpdateWork;

public static partial class FirstUtil
{
    /// <summary>
    /// Asks the platform SDK to release itself and calls <see cref="ExitApp"/>
    /// when it answers, whatever the answer. An SDK that never answers leaves
    /// the application open.
    /// </summary>
    public static void ReleaseAndExit(bool isRemoveOut) =>
        OrbSDK.OrbSDK.invoke("release", null, (_, _, _) => ExitApp(isRemoveOut));

    /// <summary>
    /// Ends the application after the current frame, first deleting the data
    /// directory with everything in it when <paramref name="isRemoveOut"/> is true.
    /// A data directory that cannot be deleted is logged; the application ends anyway.
    /// </summary>
    public static void ExitApp(bool isRemoveOut)
    {
        if (isRemoveOut && Directory.Exists(OutDir))
        {
            try
            {
                Directory.Delete(OutDir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error($"EXIT: could not delete {OutDir}: {e.Message}; exiting with it in place");
            }
        }
        Application.Quit();
    }
}
