namespace BubbleShooter;

/// <summary>What a board asks of its round: score, combo, squirrels, the pop and fall queues, and the outcome.</summary>
public interface IBoardHost
{
    int ComboCount { get; }
    int CurrentScore { get; }
    int EndlessTargetScore { get; }
    bool needUpdateBullet { set; }
    bool needUpdateArrowPosition { set; }
    float LowestBubblePos { set; }
    bool gameStarted { get; }
    bool gameEnded { get; }
    bool gamePaused { get; }

    /// <summary>Bubbles in flight, in shot order.</summary>
    List<BubbleCell> FlyingCells { get; }

    void SetComboCount(int n);
    void GiveComboReward(bool drop, int size);
    void IncreaseSquirrel();
    void AddBubbleToKillList(BubbleCell b);
    void AddBubbleToDropList(BubbleCell b);
    bool HasAnyChance();
    void AnnounceVictory();
    void AnnounceDefeated();

    /// <summary>A bubble joined the board (layout, generated row): make its drawing.</summary>
    void OnCellCreated(BubbleCell cell);

    /// <summary>A flying bubble landed; <paramref name="ripple"/> holds the bubbles within two links for the touch wave.</summary>
    void OnCellAttached(BubbleCell cell, List<BubbleCell> ripple);

    /// <summary>A board bubble changed colour (changing bubbles, colour copy).</summary>
    void OnCellRecolored(BubbleCell cell, bool animate);
}
