/*
 * Collects an action and a data URI through Java-style setter calls, for SimulatedActivity to
 * check when "startActivity" receives the intent.
 */
namespace Desktop.Native;

/// <summary>An android.content.Intent with the action and data an activity is started with.</summary>
public sealed class SimulatedIntent() : SimulatedJavaObject("android.content.Intent")
{
    /// <summary>
    /// Null until "setAction" succeeds; SimulatedActivity refuses to start an intent without it.
    /// </summary>
    public string? Action { get; private set; }

    public SimulatedUri? Data { get; private set; }

    protected override object? Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "setAction":
                Action = Arg<string>(args, 1, 0, method);
                // Returns the intent itself, as Android's setters do, so calls can be chained.
                return this;
            case "setData":
                // Arg throws before the assignment, so a bad argument leaves the earlier value.
                Data = Arg<SimulatedUri>(args, 1, 0, method);
                return this;
            default:
                throw NoSuchMethod(method, args);
        }
    }
}
