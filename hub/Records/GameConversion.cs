/*
 * When JsonRecords fills this, data is non-null even if the answer omits it.
 */
namespace VantiroMain;

/// <summary>Answer of "getgameinfo".</summary>
[Serializable]
public class GameConversion
{
    public string? code;
    public GamePointsConversion? data;
}
