namespace Engine.Platform;

/// <summary>The device's language, as far as the game distinguishes them.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Thai,
    Vietnamese,
    Russian,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
}
