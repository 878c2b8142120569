namespace Engine.UI.Text;

/// <summary>
/// Where a line may break between two characters: at spaces, and between
/// East Asian characters (and between one of them and anything else), except
/// before closing punctuation or after opening punctuation.
/// </summary>
internal static class LineBreaking
{
    private const string NoStart = "!%),.:;?]}¢°·’\"'†‡›℃∶、。〃〆〕〗〞﹚﹜！＂％＇），．：；？］｝～」』】〉》〙〛ー…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";
    private const string NoEnd = "$(£¥‘“〈《「『【〔〖〝﹙﹛＄（［｛￡￥";

    /// <summary>True for characters that may start no line (closing punctuation, small kana).</summary>
    public static bool IsNoStart(int c) => c < 0x10000 && NoStart.Contains((char)c);

    /// <summary>True for characters that may end no line (opening brackets, currency signs).</summary>
    public static bool IsNoEnd(int c) => c < 0x10000 && NoEnd.Contains((char)c);

    /// <summary>Spaces a line breaks after; they hang past the line's end instead of wrapping.</summary>
    public static bool IsBreakingSpace(int c) => c is ' ' or '\t' or 0x3000 or 0x2002 or 0x2003 or 0x2009;

    /// <summary>East Asian wide characters: ideographs, kana, hangul, full-width forms.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/> (neither a space).</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsNoStart(after) || IsNoEnd(before)) return false;
        return IsWide(before) || IsWide(after);
    }
}
