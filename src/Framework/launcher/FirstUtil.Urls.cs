using System.Globalization;

namespace UpdateWork;

public static partial class FirstUtil
{
    /// <summary>
    /// The cache stamp put into URL templates: now as a file time (100 ns units
    /// since 1601-01-01 UTC) divided by 10, in decimal.
    /// </summary>
    public static string GetCacheStamp() => CacheStamp(DateTime.Now);

    public static string CacheStamp(DateTime time) =>
        (time.ToUniversalTime().ToFileTimeUtc() / 10).ToString(CultureInfo.InvariantCulture);

    /// <summary>A URL template with <paramref name="value"/> in place of "{0}"; a template without it is returned unchanged.</summary>
    public static string FillTemplate(string template, string value) => template.Replace("{0}", value, StringComparison.Ordinal);

    /// <summary>
    /// When <see cref="IsBakHost"/> is 1, <see cref="BakHost"/> = the update URL
    /// template with every "cdnres" turned into "cdnres-bak" (the same text when it has none).
    /// </summary>
    public static void DeriveBakHost(string updateUrlTemplate)
    {
        if (IsBakHost == 1) BakHost = ToBakHost(updateUrlTemplate);
    }

    /// <summary>When <see cref="IsBakHost"/> is 1, <see cref="LoadRootPathBakHost"/> = <see cref="LoadRootPath"/> on the backup host.</summary>
    public static void DeriveLoadRootPathBakHost()
    {
        if (IsBakHost == 1) LoadRootPathBakHost = ToBakHost(LoadRootPath);
    }

    public static string ToBakHost(string url) => url.Replace("cdnres", "cdnres-bak", StringComparison.Ordinal);
}
