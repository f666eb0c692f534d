namespace Quorvath.Game;

/// <summary>A fighter's states; a state's key in the fighter's state machine is the member's name.</summary>
public enum CharacterStates
{
    Showcase = 0,
    Idle = 1,
    Move = 2,
    Jump = 3,
    PowerDash = 4,
    PowerUp = 5,
    Transformation = 6,
    Falling = 7,
    Attack = 8,
    Block = 9,
    Teleport = 10,
    Fatigue = 11,
    Hit = 12,
    Dead = 13,
}
