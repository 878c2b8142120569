using Engine.Assets;

namespace Services.Collect;

/// <summary>
/// The collection service's limits: the ingest queue (capacity, batch size, how
/// long a post waits for room), the store's retention rule, and how many posts
/// one device may make per minute. Defaults suit a desktop; a deployment sets
/// them in the build settings (<see cref="FromSettings"/>).
/// </summary>
public sealed record CollectOptions
{
    public int QueueCapacity { get; init; } = 10_000;
    public int BatchSize { get; init; } = 500;
    public TimeSpan QueueWait { get; init; } = TimeSpan.FromSeconds(10);
    public RetentionRule Retention { get; init; } = RetentionRule.Default;
    public int PostsPerDevicePerMinute { get; init; } = 600;

    /// <summary>At most this many devices are tracked for the rate limit; the longest idle go first.</summary>
    public int TrackedDevices { get; init; } = 100_000;

    public static readonly CollectOptions Default = new();

    /// <summary>The options with the build settings' "reportStoreMaxRows", "reportStoreMaxDays" and "reportPostsPerDevicePerMinute" where present.</summary>
    public static CollectOptions FromSettings(SettingsFile settings) => new()
    {
        Retention = new RetentionRule(
            Math.Max(1, settings.GetInt("reportStoreMaxRows", (int)RetentionRule.Default.MaxRows)),
            TimeSpan.FromDays(Math.Max(1, settings.GetInt("reportStoreMaxDays", (int)RetentionRule.Default.MaxAge.TotalDays)))),
        PostsPerDevicePerMinute = Math.Max(1, settings.GetInt("reportPostsPerDevicePerMinute", Default.PostsPerDevicePerMinute)),
    };
}
