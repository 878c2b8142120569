using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Diag;
using Framework.Platform;
using UpdateWork;

namespace Framework.Tests.Support;

/// <summary>
/// Isolates a test that touches the process-wide launch settings: snapshots
/// every writable static of the settings holders and restores it afterwards,
/// points the data folder and the log at a temp folder, and hears the console.
/// </summary>
public sealed class LaunchSettingsScope : IDisposable
{
    private static readonly Type[] Holders = [typeof(FirstUtil), typeof(GameDefine), typeof(Global), typeof(ReportSeam), typeof(FirstResource), typeof(FirstLang)];
    private readonly List<(FieldInfo Field, object? Value)> _fields = new();
    private readonly List<(PropertyInfo Property, object? Value)> _properties = new();
    private readonly string _dataFolder = AppInfo.DataFolder;
    private readonly string _packagePath = AppInfo.PackagePath;
    private readonly SystemLanguage _language = AppInfo.SystemLanguage;
    private readonly string _identifier = AppInfo.Identifier;

    public LaunchSettingsScope()
    {
        foreach (var type in Holders)
        {
            const BindingFlags statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
            foreach (var field in type.GetFields(statics))
                if (!field.IsLiteral && !field.IsInitOnly) _fields.Add((field, Copy(field.GetValue(null))));
            foreach (var property in type.GetProperties(statics))
                if (property.CanWrite && property.CanRead) _properties.Add((property, property.GetValue(null)));
        }
        AppInfo.DataFolder = Folder.Path;
        Log.ResetFile();
        Log.LOG_DIR = "";
        EngineConsole.Echo = false;
        EngineConsole.LineWritten += Hear;
    }

    public TempFolder Folder { get; } = new();

    /// <summary>Every console line heard during the test.</summary>
    public ConcurrentQueue<(ConsoleChannel Channel, string Text)> Console { get; } = new();

    public IEnumerable<string> ConsoleTexts => Console.Select(l => l.Text);

    public void Dispose()
    {
        EngineConsole.LineWritten -= Hear;
        EngineConsole.Echo = true;
        foreach (var (field, value) in _fields) field.SetValue(null, Copy(value));
        foreach (var (property, value) in _properties) property.SetValue(null, value);
        Log.ResetFile();
        Log.LOG_DIR = "";
        Log.IsGmShowLog = false;
        AppInfo.DataFolder = _dataFolder;
        AppInfo.PackagePath = _packagePath;
        AppInfo.SystemLanguage = _language;
        AppInfo.Identifier = _identifier;
        FirstUtil.ForgetCachedPaths();
        Util.ForgetCachedPaths();
        BuildSettings.Current = Engine.Assets.SettingsFile.Load(BuildSettings.Path);
        Folder.Dispose();
    }

    private void Hear(ConsoleChannel channel, string text, string stack) => Console.Enqueue((channel, text));

    // Lists and maps are copied so a test that fills one does not leak into the next.
    private static object? Copy(object? value) => value switch
    {
        IList list and not Array => Activator.CreateInstance(value.GetType(), list),
        IDictionary map => Activator.CreateInstance(value.GetType(), map),
        _ => value,
    };
}
