using Engine.Core;
using Engine.Rendering;

namespace Desktop;

/// <summary>
/// The launch scene: "Main Camera", "LoadingPart" (the loading view's place),
/// "MainController" (where the launcher puts boot once the update is done) and
/// the launcher's object with the launcher, which starts at once.
/// </summary>
public static class LaunchScene
{
    public const string LauncherObject = "UpdateWork";
    public const string MainController = UpdateWork.UpdateWork.MainControllerName;
    public const string LoadingPart = "LoadingPart";
    public const string MainCamera = "Main Camera";

    public static void Build()
    {
        new SceneObject(MainCamera).AddComponent<Camera>();
        new SceneObject(LoadingPart) { Layer = Layers.UI };
        new SceneObject(MainController);
        new SceneObject(LauncherObject) { Layer = Layers.UI }.AddComponent<UpdateWork.UpdateWork>();
    }
}
