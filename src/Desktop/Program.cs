using Desktop.Native;
using Desktop.Scripted;
using Desktop.Scenes;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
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
    public const int ExitNoDisplay = 4;
    public const int ExitScriptError = 5;
    public const int ExitLauncherStopped = 6;

    /// <summary>The build setting naming the console level when the command line names none.</summary>
    public const string ConsoleLevelSetting = "consoleLogLevel";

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
            Console.Error.WriteLine("Desktop --help lists what each option means.");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return ExitOk;
        }
        return Run(options);
    }

    public static int Run(CommandLine options)
    {
        EngineConsole.Level = options.LogLevel ?? SettingsLevel();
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

        using var backend = OpenBackend(options.Headless);
        if (backend == null) return ExitNoDisplay;
        using var signals = new QuitSignals();
        // Started beside the first frames; the launcher waits for them before it talks to the update server.
        using var services = options.NoServices ? null : LocalServicesStart.Begin(() => LocalServices.Start(options.UpdateUrl != null ? null : serverRoot,
            options.UpdateRate ?? (options.Headless ? 0 : LocalUpdate.WindowRate), options.GamePort), blockWhenAsked: options.Headless);
        UpdateWork.UpdateWork.UpdateServerReady = services;
        if (options.UpdateUrl != null)
        {
            UpdateWork.UpdateWork.UpdateUrlOverride = options.UpdateUrl;
            Console.WriteLine($"Desktop: updates come from {options.UpdateUrl}");
        }
        // A window plays sound when the machine has a device; a headless run keeps sound clocks only.
        if (!options.Headless) AudioSystem.OpenDevice();
        using var scriptErrors = new ScriptErrorWatch();
        // Headless runs let file and web work finish between frames, so a run of N frames does the same every time
        // (unless asked to run free, paced as a window is).
        var driver = new FrameDriver(backend) { BackgroundWait = options.Headless && !options.FreeRun ? TimeSpan.FromSeconds(10) : TimeSpan.Zero };
        using var startReport = options.ReportStart ? StartReport.Attach(driver) : null;
        World.Reset();
        // The window's typed characters (an input method's too) reach the game's text fields.
        if (!backend.IsHeadless) driver.TextSource = new RaylibTextInput();
        GameLanguage.Apply(language);
        // The desktop's stand-in for the device's Java side: brightness and the scripts' Java calls go there.
        using var android = new SimulatedAndroid();
        JavaBridge.Current ??= android;
        if (options.NativeInput) NativeInput.StartOnStandardInput(LaunchScene.LauncherObject);
        if (!options.Headless && (options.ErrorOverlay || options.Scripts != null)) ScriptErrorOverlay.Show(scriptErrors);
        if (options.Scripts != null && Directory.Exists(options.Scripts)) ScriptReloader.Watch(options.Scripts);
        if (inputSteps != null) InputPlayer.Start(driver, inputSteps);
        if (scene != null) scene.Build();
        else LaunchScene.Build();
        string? stopTip = null;
        void OnLauncherStopped(string tip)
        {
            stopTip = tip;
            // A window keeps showing the tip; without one, the run ends with it.
            if (options.Headless) driver.RequestQuit();
        }
        UpdateWork.UpdateWork.Stopped += OnLauncherStopped;
        try
        {
            driver.Run(options.Frames, options.Screenshot);
        }
        finally
        {
            UpdateWork.UpdateWork.Stopped -= OnLauncherStopped;
        }
        EngineConsole.FlushRepeats();
        AudioSystem.CloseDevice();
        if (options.UpdateUrl != null) UpdateWork.UpdateWork.UpdateUrlOverride = null;
        UpdateWork.UpdateWork.UpdateServerReady = null;
        if (JavaBridge.Current == android) JavaBridge.Current = null;
        if (options.Headless && stopTip != null)
        {
            Console.Error.WriteLine("Desktop: the launcher stopped: " + stopTip);
            return ExitLauncherStopped;
        }

        if (MainLua.StartFailure != null)
        {
            Console.Error.WriteLine("Desktop: the start script failed (its error and traceback are above).");
            if (options.Frames != null) return ExitStartScriptFailed;
        }
        else if (scriptErrors.Count > 0)
        {
            Console.Error.WriteLine($"Desktop: {scriptErrors.Count} script {(scriptErrors.Count == 1 ? "error" : "errors")} in this run.");
            if (options.Frames != null) return ExitScriptError;
        }
        return ExitOk;
    }

    /// <summary>The window, or none headless; null (with what to do instead printed) when no window can be opened.</summary>
    private static IRenderBackend? OpenBackend(bool headless)
    {
        if (headless) return new HeadlessBackend();
        try
        {
            if (DisplayProbe.WhyNoDisplay() is { } reason) throw new NoDisplayException(reason);
            return new RaylibBackend(1280, 720, GameTitle.Read(ContentPath("gameDefine.txt")));
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Desktop: no window can be opened: {e.Message}.");
            Console.Error.WriteLine("  Without a window:      dotnet run --project src/Desktop -- --headless");
            Console.Error.WriteLine("  In a virtual display:  xvfb-run -a dotnet run --project src/Desktop");
            return null;
        }
    }

    /// <summary>The console level of the build settings ("consoleLogLevel"), info when it names none.</summary>
    private static ConsoleLevel SettingsLevel()
    {
        try
        {
            var text = BuildSettings.Current.GetString(ConsoleLevelSetting, "info");
            return CommandLine.LevelNamed(text) ?? ConsoleLevel.Info;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ConsoleLevel.Info;
        }
    }

    /// <summary>A path inside the sample content that ships beside the program.</summary>
    public static string ContentPath(params string[] parts) =>
        Path.Combine([AppContext.BaseDirectory, "content", .. parts]);
}
