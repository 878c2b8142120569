namespace Desktop.Scenes;

/// <summary>A scene the program can open instead of the game with <c>--scene NAME</c>.</summary>
public interface IDesktopScene
{
    string Name { get; }

    /// <summary>Creates the scene's objects in the (empty) world.</summary>
    void Build();
}
