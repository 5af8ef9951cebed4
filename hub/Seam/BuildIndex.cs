namespace VantiroMain;

/// <summary>
/// The scene build list, index by index: the one place scene indices are written. The app registers its builders
/// in this order; the hub and the games load by these constants (or by the names).
/// </summary>
public static class BuildIndex
{
    public const int Main = 0;
    public const int GameMenu = 1;
    public const int BlockPuzzle = 2;
    public const int BubbleShooterHome = 3;
    public const int BubbleShooterGame = 4;
    public const int BubbleShooterLevelMap = 5;
    public const int SlicingMenu = 6;
    public const int BallBlaster = 7;
    public const int SlicingRegular = 8;
    public const int SlicingChill = 9;

    public static readonly string[] Names =
    [
        "Vantiro-Main",
        "GameMenu",
        "1_BlockPuzzle_GameScene",
        "2_BubbleShooter_HomeScene",
        "2_BubbleShooter_GameScene",
        "2_BubbleShooter_LevelMapScene",
        "4_Slicing_MenuScene",
        "3_BallBlaster_GameScene",
        "4_Slicing_RegularScene",
        "4_Slicing_ChillScene",
    ];
}
