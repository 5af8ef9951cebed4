namespace Vantiro.Playtest.BallBlaster;

/// <summary>The ball_blaster players (to be written).</summary>
public sealed class BallBlasterPlaytest : IGamePlaytest
{
    public string Game => "ball_blaster";
    public int DefaultRounds => 1;
    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds) => [];
}
