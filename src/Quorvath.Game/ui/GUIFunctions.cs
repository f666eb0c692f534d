namespace Quorvath.Game;

/// <summary>Shared menu component: scene loads, windows, pause and resume.</summary>
public partial class GUIFunctions : Component
{
}
