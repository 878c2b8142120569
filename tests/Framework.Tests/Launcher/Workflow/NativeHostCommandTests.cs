/*
 * Posts host messages to the launcher's scene object after a finished launch and checks their
 * effect on the package key and the start-up routine. Runs of the routine are counted by a line it
 * writes to the debug log, which the constructor turns on before any launch. A valid key must
 * bring the count from one to two, while a refused or missing key must leave both key and count
 * alone.
 */
using Engine.Core;
using Engine.Diagnostics;
using Framework.Diag;
using Framework.Host;
using UpdateWork;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>The iOS host commands that reach the launcher: the package key and a new run of its start-up routine.</summary>
public sealed class NativeHostCommandTests : LauncherFixture
{
    private const string StartupLine = "#IOSSDK.Call InitSdk(): no iOS host in this build";

    // The start-up routine's first step asks the iOS host to start its SDK; the debug log shows each run.
    public NativeHostCommandTests() => Log.IsGmShowLog = true;

    /// <summary>
    /// Counts over the whole test, the first launch included, so one means that no new run took
    /// place.
    /// </summary>
    private int StartupRuns => Scope.ConsoleTexts.Count(t => t.EndsWith(StartupLine, StringComparison.Ordinal));

    private void Send(string text)
    {
        // The message is addressed by object name, so it needs the launcher in the scene; the step
        // lets it be handled.
        World.PostMessage("UpdateWork", "IosBackCSharp", text);
        Driver.Step();
    }

    [Fact]
    public void The_launcher_carries_both_receivers_and_asks_the_iOS_host_to_start_its_SDK()
    {
        var launcher = RunLauncher();

        Assert.NotNull(launcher.SceneObject.GetComponent<AndroidActionHandler>());
        Assert.NotNull(launcher.SceneObject.GetComponent<IosActionHandler>());
        Assert.Equal(1, StartupRuns);
    }

    [Fact]
    public void InitSdkOrb_with_7_sets_the_key_and_runs_the_start_up_routine_again()
    {
        RunLauncher();
        Assert.Equal(1, StartupRuns);

        Send("InitSdkOrb;7");
        RunUntil(() => StartupRuns == 2);

        Assert.Equal(7, FirstUtil.XorKey);
    }

    /// <summary>
    /// The rows cover a value above a byte, a negative one, a letter, an empty key and a leading
    /// space.
    /// </summary>
    [Theory]
    [InlineData("InitSdkOrb;256")]
    [InlineData("InitSdkOrb;-1")]
    [InlineData("InitSdkOrb;x")]
    [InlineData("InitSdkOrb;")]
    [InlineData("InitSdkOrb; 7")]
    public void A_key_that_is_not_a_decimal_byte_fails_and_changes_nothing(string text)
    {
        RunLauncher();
        // A value set by hand shows that the key was neither overwritten nor reset to zero.
        FirstUtil.XorKey = 3;

        Send(text);
        // A new run would show only in later frames, so some are stepped before counting.
        for (var i = 0; i < 5; i++) Driver.Step();

        Assert.Equal(3, FirstUtil.XorKey);
        Assert.Equal(1, StartupRuns);
        Assert.Contains(Scope.Console, l => l.Channel == ConsoleChannel.Exception && (l.Text.Contains("FormatException") || l.Text.Contains("OverflowException")));
    }

    [Fact]
    public void InitSdkOrb_without_its_key_does_nothing()
    {
        RunLauncher();
        FirstUtil.XorKey = 3;

        Send("InitSdkOrb");
        for (var i = 0; i < 5; i++) Driver.Step();

        Assert.Equal(3, FirstUtil.XorKey);
        Assert.Equal(1, StartupRuns);
    }
}
