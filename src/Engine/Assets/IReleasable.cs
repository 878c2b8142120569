namespace Engine.Assets;

/// <summary>
/// An asset whose owner can let go of it: a bundle closed with its taken assets
/// releases them. A released asset is finished with; whoever still holds it
/// should treat it as gone (backends free what they uploaded for it).
/// </summary>
public interface IReleasable
{
    bool IsReleased { get; }

    void Release();
}
