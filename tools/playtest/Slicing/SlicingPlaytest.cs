namespace Vantiro.Playtest.Slicing;

/// <summary>The slicing players (to be written).</summary>
public sealed class SlicingPlaytest : IGamePlaytest
{
    public string Game => "slicing";
    public int DefaultRounds => 1;
    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds) => [];
}
