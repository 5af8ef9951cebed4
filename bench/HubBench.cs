namespace Vantiro.Bench;

/// <summary>The hub's menu of a signed-in player.</summary>
public static class HubBench
{
    public static SceneBench[] Scenes => [Menu];

    public static readonly SceneBench Menu = new("hub menu", "GameMenu", []);
}
