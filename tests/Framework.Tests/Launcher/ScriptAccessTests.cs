/*
 * Runs a Lua script against the static settings classes and checks that writes made by the script
 * are visible from C#. The constructor exposes the marked types of GameDefine's assembly to the
 * script machine, which has to happen before a script can name them.
 */
using Framework.Platform.Lua;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class ScriptAccessTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();
    private readonly ScriptVm _vm = new();

    public ScriptAccessTests() => _vm.ExposeMarked(typeof(GameDefine).Assembly);

    public void Dispose()
    {
        _vm.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Scripts_read_and_write_the_game_settings_by_name()
    {
        GameDefine.GameName = "Demo";
        FirstUtil.CurrLang = "th";
        // The script mixes writes with its own asserts, so values are checked from the Lua side as
        // well as below.
        _vm.Run("""
            GameDefine.isShowLog = true
            GameDefine.EditorBuyNum = GameDefine.EditorBuyNum + 4
            GameDefine.WelcomeWord = GameDefine.GameName .. " / " .. FirstUtil.CurrLang
            GameDefine.SpcType = 2
            assert(GameDefine.IsSpc())
            assert(GameDefine.TARGET_ANDROID and not GameDefine.TARGET_IOS)
            assert(GameSetting.LAYER_NAME_HERO == "Hero")
            """);

        Assert.True(GameDefine.isShowLog);
        // The script adds 4 to the existing value, so 5 also shows that the setting starts at 1.
        Assert.Equal(5, GameDefine.EditorBuyNum);
        Assert.Equal("Demo / th", GameDefine.WelcomeWord);
    }
}
