using Desktop.Native;
using Desktop.Scripted;
using Desktop.Scenes;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Host;
using Framework.Platform;
using Framework.Resources;

namespace Desktop;

/// <summary>The program a player starts: reads the command line, opens the window (or none) and plays.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitUsage = 2;
    public const int ExitStartScriptFailed = 3;

    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("Desktop: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        return Run(options);
    }

    public static int Run(CommandLine options)
    {
        if (options.DataDir != null) AppInfo.DataFolder = options.DataDir;
        // Without --package and --server-root, the content the build packed beside the program.
        var package = options.Package ?? Path.Combine(AppContext.BaseDirectory, "packed", "package.zip");
        var serverRoot = Path.GetFullPath(options.ServerRoot ?? Path.Combine(AppContext.BaseDirectory, "packed", "server"));
        if (options.Package != null || File.Exists(package)) AppInfo.PackagePath = Path.GetFullPath(package);
        if (options.Scripts != null) ResourceManager.ScriptFolder = Path.GetFullPath(options.Scripts);
        var language = GameLanguage.Choose(options.Lang);
        // Every download from here on keeps the time limits of the build settings.
        DownloadLimits.Apply();

        var fontFile = ContentPath("fonts", "gamefont.ttf");
        if (File.Exists(fontFile)) Label.DefaultFont = FontAsset.FromFile(fontFile);

        List<InputStep>? inputSteps = null;
        if (options.Input != null)
        {
            try
            {
                inputSteps = InputStep.Parse(File.ReadAllText(options.Input));
            }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("Desktop: " + e.Message);
                return ExitUsage;
            }
        }

        IDesktopScene? scene = null;
        if (options.Scene != null)
        {
            scene = SceneCatalog.Find(options.Scene);
            if (scene == null)
            {
                Console.Error.WriteLine($"Desktop: no scene named {options.Scene}; known: {string.Join(", ", SceneCatalog.All().Select(s => s.Name))}");
                return ExitUsage;
            }
        }

        using var services = options.NoServices ? null : LocalServices.Start(options.UpdateUrl != null ? null : serverRoot,
            options.UpdateRate ?? (options.Headless ? 0 : LocalUpdate.WindowRate));
        if (options.UpdateUrl != null)
        {
            UpdateWork.UpdateWork.UpdateUrlOverride = options.UpdateUrl;
            Console.WriteLine($"Desktop: updates come from {options.UpdateUrl}");
        }
        using IRenderBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend(1280, 720, GameTitle.Read(ContentPath("gameDefine.txt")));
        // A window plays sound when the machine has a device; a headless run keeps sound clocks only.
        if (!options.Headless) AudioSystem.OpenDevice();
        // Headless runs let file and web work finish between frames, so a run of N frames does the same every time.
        var driver = new FrameDriver(backend) { BackgroundWait = options.Headless ? TimeSpan.FromSeconds(10) : TimeSpan.Zero };
        World.Reset();
        // The window's typed characters (an input method's too) reach the game's text fields.
        if (!backend.IsHeadless) driver.TextSource = new RaylibTextInput();
        GameLanguage.Apply(language);
        // The desktop's stand-in for the device's Java side: brightness and the scripts' Java calls go there.
        using var android = new SimulatedAndroid();
        JavaBridge.Current ??= android;
        if (options.NativeInput) NativeInput.StartOnStandardInput(LaunchScene.LauncherObject);
        if (inputSteps != null) InputPlayer.Start(driver, inputSteps);
        if (scene != null) scene.Build();
        else LaunchScene.Build();
        driver.Run(options.Frames, options.Screenshot);
        AudioSystem.CloseDevice();
        if (options.UpdateUrl != null) UpdateWork.UpdateWork.UpdateUrlOverride = null;
        if (JavaBridge.Current == android) JavaBridge.Current = null;

        if (MainLua.StartFailure != null)
        {
            Console.Error.WriteLine("Desktop: the start script failed:");
            Console.Error.WriteLine(MainLua.StartFailure.Message);
            if (options.Frames != null) return ExitStartScriptFailed;
        }
        return ExitOk;
    }

    /// <summary>A path inside the sample content that ships beside the program.</summary>
    public static string ContentPath(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "content", .. parts]);
}
