/*
 * Tells apart the causes that can end a round.
 */
namespace BlockPuzzle;

public enum GameOverReason
{
    OUT_OF_MOVES = 0,
    BOMB_COUNTER_ZERO = 1,
    TIME_OVER = 2,
}
