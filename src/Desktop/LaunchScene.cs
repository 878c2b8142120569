using Engine.Core;
using Framework.Diag;
using Framework.Host;

namespace Desktop;

/// <summary>
/// The launch scene: the launcher's object, "MainController" (where boot
/// lives), "LoadingPart" (the loading view's place) and "Main Camera".
/// </summary>
public static class LaunchScene
{
    public const string LauncherObject = "UpdateWork";
    public const string MainController = "MainController";
    public const string LoadingPart = "LoadingPart";
    public const string MainCamera = "Main Camera";

    public static void Build()
    {
        var launcher = new SceneObject(LauncherObject);
        SceneObject.KeepAlive(launcher);
        // Launcher reporting starts with the launcher's object; its queues are pumped every frame from then on.
        FirstRecordMsg.Init();
        launcher.AddComponent<ReportPump>();
        new SceneObject(MainCamera);
        new SceneObject(LoadingPart) { Layer = Layers.UI };
        var controller = new SceneObject(MainController);
        // Until the launcher exists, boot starts at once: nothing to update.
        controller.AddComponent<MainControl>();
    }
}
