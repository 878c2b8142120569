namespace Services.Collect;

/// <summary>How much the report store keeps: at most <see cref="MaxRows"/> rows and none older than <see cref="MaxAge"/>; the oldest go first.</summary>
public sealed record RetentionRule(long MaxRows, TimeSpan MaxAge)
{
    public static readonly RetentionRule Default = new(1_000_000, TimeSpan.FromDays(30));
}
