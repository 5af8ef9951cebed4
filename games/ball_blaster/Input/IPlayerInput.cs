namespace BallBlaster;

/// <summary>What the cannon and the game manager read of the player's input.</summary>
public interface IPlayerInput
{
    /// <summary>True once after each press: reading it clears it.</summary>
    bool IsPointerDown();

    /// <summary>True once after each release: reading it clears it.</summary>
    bool IsPointerUp();

    /// <summary>World x of the last pointer position.</summary>
    float GetTouchPointX();

    /// <summary>True while the finger (or the fire key) is down.</summary>
    bool IsShootPressed();
}
