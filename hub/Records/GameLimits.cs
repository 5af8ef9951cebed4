/*
 * Each field name is its exact JSON key; a missing key leaves 0.
 */
namespace VantiroMain;

[Serializable]
public class GameLimits
{
    public int game1;
    public int game2;
    public int game3;
    public int game4;
}
