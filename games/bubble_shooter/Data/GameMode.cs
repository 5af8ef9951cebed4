namespace BubbleShooter;

/// <summary>The round's mode: levels chosen on the map, or the endless creeping board.</summary>
public enum GameMode
{
    PUZZLE_MODE = 0,
    ENDLESS_MODE = 1,
}
