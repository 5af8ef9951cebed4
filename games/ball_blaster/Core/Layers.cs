using Vantiro.Engine.Physics;

namespace BallBlaster;

/// <summary>
/// The game's physics layers and who meets whom. Stones pass through each other and through coins; coins rest on
/// a ground of their own (the stones' ground is fully elastic, theirs is not); bullets, the cannon and the upper
/// bound only meet what they must notice.
/// </summary>
public static class Layers
{
    public const int Bounds = 8;
    public const int Stone = 9;
    public const int Coin = 10;
    public const int Bullet = 11;
    public const int Player = 12;
    public const int UpperBound = 13;
    public const int Ground = 14;
    public const int CoinGround = 15;

    private static readonly (int A, int B)[] Meets =
    [
        (Stone, Bounds), (Stone, Ground), (Stone, Bullet), (Stone, Player),
        (Coin, Bounds), (Coin, CoinGround), (Coin, Player),
        (Bullet, UpperBound),
    ];

    /// <summary>Sets the matrix for the game's layers: every pair among them is ignored except those that meet.</summary>
    public static void Apply()
    {
        int[] all = [Bounds, Stone, Coin, Bullet, Player, UpperBound, Ground, CoinGround];
        foreach (var a in all)
            foreach (var b in all)
                Physics2D.IgnoreLayerCollision(a, b, true);
        foreach (var (a, b) in Meets) Physics2D.IgnoreLayerCollision(a, b, false);
    }
}
