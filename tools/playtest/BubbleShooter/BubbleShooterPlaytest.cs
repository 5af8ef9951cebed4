namespace Vantiro.Playtest.BubbleShooter;

/// <summary>The bubble_shooter players (to be written).</summary>
public sealed class BubbleShooterPlaytest : IGamePlaytest
{
    public string Game => "bubble_shooter";
    public int DefaultRounds => 1;
    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds) => [];
}
