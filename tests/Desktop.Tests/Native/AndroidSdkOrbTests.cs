/*
 * Exercises AndroidSdkOrb, directly and through Lua scripts, against a simulated Android activity
 * that records the Java calls it receives. The constructor installs that simulation as
 * JavaBridge.Current before each test, and Dispose clears it again. Each call test makes one call
 * and then compares the last recorded JavaCall, using a comparer that looks inside the argument
 * lists. Captured console output shows what was logged, and GetParams is checked by itself under a
 * culture with decimal commas.
 */
using Desktop.Native;
using Engine.Diagnostics;
using Framework.Host;
using Framework.Platform;
using Framework.Tests.Sdk;

namespace Desktop.Tests.Native;

/// <summary>
/// The scripts' Java calls against the simulated activity. The helper keeps the activity it met first for the
/// whole process, as on a device, so these tests share one simulated side and read its latest records.
/// </summary>
public sealed class AndroidSdkOrbTests : IDisposable
{
    /// <summary>
    /// Calls pile up here across the tests of this class, so assertions read the last entry and
    /// never a total count.
    /// </summary>
    private static readonly SimulatedAndroid Android = new();
    private readonly ConsoleCapture _console = new();

    public AndroidSdkOrbTests() => JavaBridge.Current = Android;

    public void Dispose()
    {
        _console.Dispose();
        JavaBridge.Current = null;
    }

    [Fact]
    public void CallSDKFun_sends_the_scripts_text_as_the_one_argument_of_CallAndroidFunc()
    {
        AndroidSdkOrb.Instance.CallSDKFun("{\"cmd\":\"vibrate\",\"ms\":30}");

        // Calls[^1] is the record of the method name and arguments, while Received[^1] below is
        // the text the activity itself took in.
        Assert.Equal(new JavaCall("CallAndroidFunc", ["{\"cmd\":\"vibrate\",\"ms\":30}"]), Android.Activity.Calls[^1], JavaCallComparer.Instance);
        Assert.Equal("{\"cmd\":\"vibrate\",\"ms\":30}", Android.Activity.Received[^1]);
        Assert.Contains(_console.All, l => l.EndsWith("#CallSDKFun param={\"cmd\":\"vibrate\",\"ms\":30}", StringComparison.Ordinal));
    }

    [Fact]
    public void CallSpecialSDKFun_logs_the_joined_arguments_and_calls_the_named_method_with_all_three()
    {
        AndroidSdkOrb.Instance.CallSpecialSDKFun("f", ["a", 1, "b"]);

        Assert.Contains(_console.All, l => l.EndsWith("#CallSDKFun funcName=f,param=a,1,b", StringComparison.Ordinal));
        // The number 1 must arrive as a number: the log line joins the arguments into text, but
        // the call keeps them separate and typed.
        Assert.Equal(new JavaCall("f", ["a", 1, "b"]), Android.Activity.Calls[^1], JavaCallComparer.Instance);
    }

    [Theory]
    [InlineData("LuaCallHostUtil.CallAndroidFunc('{\"cmd\":\"vibrate\"}')", "CallAndroidFunc", new object[] { "{\"cmd\":\"vibrate\"}" })]
    [InlineData("LuaCallHostUtil.CallSpecialAndroidFunc('f', { 'a', 'b' })", "f", new object[] { "a", "b" })]
    public void Scripts_reach_the_activity_through_LuaCallHostUtil(string script, string method, object[] args)
    {
        using var vm = new Framework.Platform.Lua.ScriptVm();
        // The script can only name LuaCallHostUtil after the marked types are exposed, so this
        // comes before Run.
        vm.ExposeMarked(typeof(MainLua).Assembly);

        vm.Run(script);

        Assert.Equal(new JavaCall(method, args), Android.Activity.Calls[^1], JavaCallComparer.Instance);
    }

    [Fact]
    public void A_Java_error_is_logged_and_never_reaches_the_caller()
    {
        // Null arguments are recorded as an empty list, and the failing call is still recorded
        // before its error is logged.
        AndroidSdkOrb.Instance.CallSpecialSDKFun("noSuchMethod", null);

        Assert.Equal(new JavaCall("noSuchMethod", []), Android.Activity.Calls[^1], JavaCallComparer.Instance);
        var error = Assert.Single(_console.Errors);
        Assert.Contains("AndroidCall noSuchMethod failed: java.lang.NoSuchMethodError", error);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData(new object[0], "")]
    [InlineData(new object[] { "a" }, "a")]
    [InlineData(new object[] { "a", 1, 2.5 }, "a,1,2.5")]
    public void GetParams_joins_the_arguments_with_commas(object[]? param, string expected)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // A machine that writes decimals with a comma must not turn one argument into two.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        // With decimal commas the last case would read "a,1,2,5", four items instead of three. The
        // finally block puts the old culture back even when the assertion fails.
        try
        {
            Assert.Equal(expected, AndroidSdkOrb.GetParams(param));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    private sealed class JavaCallComparer : IEqualityComparer<JavaCall>
    {
        public static readonly JavaCallComparer Instance = new();

        /// <summary>
        /// Compares arguments element by element, so two separate arrays with the same contents are
        /// equal. Neither call may be null.
        /// </summary>
        public bool Equals(JavaCall? x, JavaCall? y) => x!.Method == y!.Method && x.Args.SequenceEqual(y.Args);

        /// <summary>
        /// Hashing the method name alone is enough: equal calls share a name, and calls that differ
        /// only in arguments collide but are told apart by Equals.
        /// </summary>
        public int GetHashCode(JavaCall obj) => obj.Method.GetHashCode();
    }
}
