namespace Quorvath.Game;

/// <summary>The mode chosen in the menus; kept in memory only.</summary>
public enum GameModes
{
    Sagas = 0,
    Rank = 1,
    Training = 2,
    CharacterSelect = 3,
}
