namespace Vantiro.Playtest;

/// <summary>
/// One game's simulated players. A run plays <paramref name="rounds"/> rounds in the game's real scenes on a
/// headless host, through pointer and key input only, reading what is on screen like a player's eyes; it never
/// calls a game operation or changes game state.
/// </summary>
public interface IGamePlaytest
{
    /// <summary>The name printed after <c>game=</c>.</summary>
    string Game { get; }

    /// <summary>Rounds played when <c>--rounds</c> is not given: enough for stable medians, inside the time budget.</summary>
    int DefaultRounds { get; }

    /// <summary>Plays the rounds and returns the figures as <c>key=value</c> pairs, in print order.</summary>
    IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds);
}
