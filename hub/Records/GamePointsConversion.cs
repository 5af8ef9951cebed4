namespace VantiroMain;

/// <summary>Per-game display texts, worded by the server and shown unchanged.</summary>
[Serializable]
public class GamePointsConversion
{
    public string? game1;
    public string? game2;
    public string? game3;
    public string? game4;
}
