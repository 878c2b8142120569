/*
 * Boots MainControl on a fresh object and follows the start-up to the scripts' FirstInit. Launch
 * settings placed in FirstUtil and FirstResource must show up in GameDefine and ResourceManager as
 * soon as the component is added. The script host appears only some frames later, so the test
 * steps frames until LuaModule is set.
 */
using Engine.Core;
using Framework.Host;
using Framework.Resources;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Host;

public sealed class MainControlTests : HostFixture, IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public void Dispose()
    {
        // ScriptFolder is static and would point later tests at a temporary folder.
        ResourceManager.ScriptFolder = null;
        _scope.Dispose();
    }

    [Fact]
    public void Boot_copies_the_launch_settings_hands_over_the_file_lists_and_starts_the_scripts_when_the_archive_is_ready()
    {
        FirstUtil.UpdateUrl = "http://127.0.0.1:1/update/{0}/";
        FirstUtil.CurrLang = "cn";
        FirstUtil.IsShowLog = true;
        // Each line holds path, hash and size separated by tabs. The platform folder is dropped
        // from the key, which gives "lua/lua_main.ab" with "1a2b" and 3.
        FirstResource.InitAppFileList("Android/lua/lua_main.ab\t1a2b\t3\n");
        var scripts = Directory.CreateDirectory(_scope.Folder.File("scripts")).FullName;
        File.WriteAllText(Path.Combine(scripts, "LuaStart.lua"), ProbePrelude + "function FirstInit() probe.Note('FirstInit') end");
        ResourceManager.ScriptFolder = scripts;

        var boot = new SceneObject("MainController").AddComponent<MainControl>();

        Assert.Equal("http://127.0.0.1:1/update/{0}/", GameDefine.UpdateUrl);
        Assert.Equal("cn", GameDefine.CurrLang);
        Assert.True(GameDefine.isShowLog);
        // The lists are moved, not shared: the first-stage dictionaries must be empty once
        // ResourceManager has the entries.
        Assert.Empty(FirstResource.AppFileDic!);
        Assert.Empty(FirstResource.FileSizeDic);
        Assert.Equal("1a2b", ResourceManager.appFileDic["lua/lua_main.ab"]);
        Assert.Equal(3, ResourceManager.fileSizeDic["lua/lua_main.ab"]);
        Assert.NotNull(boot.SceneObject.GetComponent<ClientCmd>());
        Assert.Null(boot.LuaModule);

        // Start-up reads the settings, the manifest and the common resources on frames of their own first.
        Driver.BackgroundWait = TimeSpan.FromSeconds(10);
        // Stops at the first frame with a script host, and after 20 frames at the latest, so a
        // failed start ends in an assertion and not in an endless loop.
        for (var i = 0; i < 20 && boot.LuaModule == null; i++) Frames(1);

        Assert.NotNull(boot.LuaModule);
        Assert.Equal(["FirstInit"], ScriptProbe.Calls);
        Assert.Contains(FirstUtil.stepLogList, l => l.StartsWith("10,MainControlAwake:===", StringComparison.Ordinal));
        Assert.Contains(FirstUtil.stepLogList, l => l.StartsWith("11,FirstInit:===", StringComparison.Ordinal));
    }
}
