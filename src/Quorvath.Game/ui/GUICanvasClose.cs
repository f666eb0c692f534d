namespace Quorvath.Game;

/// <summary>A window's own close: its closing animation, whose last event removes the window.</summary>
public class GUICanvasClose : Component
{
    public void ButtonClose() => GUIFunctions.StartClosing(Object);

    public void _animationClose() => Host.Destroy(Object);
}
