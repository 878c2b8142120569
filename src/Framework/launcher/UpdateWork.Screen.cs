/*
 * Puts the launcher's loading screen and its package update view on screen, both built from
 * templates. WorkerUI loads the loading template, then calls AddEventSystom and InitUi, which
 * publishes the result in load and LoadingUI. ShowUpdateView runs later, when the version check
 * finds a newer package, and hangs its view under LoadingUI, so it needs InitUi to have succeeded.
 * A template lacking an expected part raises InvalidDataException, which is reported here instead
 * of ending the launcher's routine.
 */
using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Framework.UI;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    public const string UpdateViewBundle = "firstui/updateview";
    public const string UpdateViewTemplate = "UpdateView";

    /// <summary>The loading view component, once the screen is built.</summary>
    public LoadingView? load { get; private set; }

    /// <summary>The screen's root object, named "Load".</summary>
    public SceneObject? LoadingUI { get; private set; }

    /// <summary>The object that routes pointer input to the UI; created once, before the screen, and kept.</summary>
    public void AddEventSystom()
    {
        // InitOrb can run the start-up routine again, so an event system that already exists is
        // reused.
        if (UIEventSystem.Current != null) return;
        var events = new SceneObject("EventSystem");
        events.AddComponent<UIEventSystem>();
        SceneObject.KeepAlive(events);
    }

    /// <summary>Builds the loading screen from the template under "LoadingPart", drawn by the main camera.</summary>
    public void InitUi()
    {
        // Without a template load stays null; the other steps reach it through "load?." and carry
        // on without a screen.
        if (abLoadingTemplate == null) return;
        SceneObject? parent = null;
        Camera? camera = null;
        // The scan does not stop at a match, so the last root of a given name wins; a camera-named
        // root without a Camera component leaves the earlier find in place.
        foreach (var root in World.RootTransforms)
        {
            var o = root.SceneObject;
            if (o.IsDestroyed) continue;
            if (o.Name == "LoadingPart") parent = o;
            if (o.Name is "MainCamera" or "Main Camera") camera = o.GetComponent<Camera>() ?? camera;
        }
        var screen = LoadingView.Build(abLoadingTemplate, parent?.Transform, "Load");
        if (screen == null) return;
        if (screen.GetComponent<Canvas>() is { } canvas && camera != null)
        {
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.Camera = camera;
        }
        ChangeLayerAll(screen.Transform, SceneObject.Layer);
        try
        {
            // Both properties are set only after AddComponent returns, so a faulty template never
            // leaves them pointing at the screen destroyed below.
            load = screen.AddComponent<LoadingView>();
            LoadingUI = screen;
        }
        catch (InvalidDataException e)
        {
            LoadingView.ReportTemplateFault(LoadingView.TemplateName, e);
            SceneObject.Destroy(screen);
        }
    }

    /// <summary>Puts an object and all its descendants on one layer.</summary>
    public static void ChangeLayerAll(Transform root, int layer)
    {
        root.SceneObject.Layer = layer;
        for (var i = 0; i < root.ChildCount; i++) ChangeLayerAll(root.GetChild(i), layer);
    }

    /// <summary>The package update view over the screen; its button opens the download page.</summary>
    public IEnumerator ShowUpdateView()
    {
        var url = GetPath(UpdateViewBundle, out var isLocal);
        var request = LoadingView.BeginDownLoadAb(url, isLocal);
        yield return request;
        var bundle = LoadingView.EndLoadBundle(request, isLocal);
        var template = bundle?.LoadAsset<TemplateAsset>(UpdateViewTemplate);
        // With no template or no loading screen nothing is built, yet the bundle is still closed
        // at the end.
        var view = template == null || LoadingUI == null ? null : LoadingView.Build(template, LoadingUI.Transform, UpdateViewTemplate);
        if (view != null)
        {
            ChangeLayerAll(view.Transform, SceneObject.Layer);
            try
            {
                // The click is wired before the texts: if "btn_Updatecr/Text" is missing, the
                // button already works and only the last two texts stay as the template has them.
                UIClickHandler.Get(Required(view, "btn_Updatecr"), null).onPointerClick = _ => UpdateClick();
                SetText(view, "image_bg/Text", FirstLang.FIRST_MSG_26);
                SetText(view, "btn_Updatecr/Text", FirstLang.FIRST_MSG_27);
                SetText(view, "image_bg (1)/text_title", FirstLang.FIRST_MSG_28);
                SetText(view, "image_bg (1)/text_rule", FirstLang.FIRST_MSG_29);
            }
            catch (InvalidDataException e)
            {
                LoadingView.ReportTemplateFault(UpdateViewTemplate, e);
            }
        }
        bundle?.Close(false);
    }

    /// <summary>
    /// Turns a missing path into the exception ShowUpdateView catches, with the path in its
    /// message.
    /// </summary>
    private static SceneObject Required(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject ?? throw new InvalidDataException($"no object at \"{path}\".");

    private static void SetText(SceneObject root, string path, string text) =>
        (Required(root, path).GetComponent<UIText>() ?? throw new InvalidDataException($"no text at \"{path}\".")).Text = text;
}
