namespace Vantiro.Playtest.BlockPuzzle;

/// <summary>The block_puzzle players (to be written).</summary>
public sealed class BlockPuzzlePlaytest : IGamePlaytest
{
    public string Game => "block_puzzle";
    public int DefaultRounds => 1;
    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds) => [];
}
