namespace Framework.UI;

/// <summary>
/// What an occupy run of the rich text stands for: an emote image
/// (<see cref="key"/> = atlas, "_", sprite) or a struck-through insert
/// (<see cref="key"/> = its text, which may hold occupy runs of its own).
/// </summary>
public sealed class MotionData(string key, int type)
{
    public const int Emote = 1;
    public const int Strike = 2;

    public string key = key;
    public int type = type;
}
