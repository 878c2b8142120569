namespace Engine.UI.Layout;

/// <summary>A layout controller that sets its own object's rectangle; it runs before the object's other controllers.</summary>
public interface IUILayoutSelfController : IUILayoutController;
