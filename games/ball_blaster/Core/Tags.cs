namespace BallBlaster;

/// <summary>The scene tags the game's objects find each other by.</summary>
public static class Tags
{
    public const string Input = "Input";
    public const string GameManager = "GameManager";
    public const string Bullet = "Bullet";
    public const string Stone = "Stone";
    public const string Coin = "Coin";
    public const string UpperBound = "UpperBound";
    public const string MainCamera = "MainCamera";
}
