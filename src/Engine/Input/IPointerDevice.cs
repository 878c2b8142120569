namespace Engine.Input;

/// <summary>A source of pointer states, read once at the start of every frame.</summary>
public interface IPointerDevice
{
    PointerState Read();
}
