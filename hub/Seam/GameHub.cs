using Vantiro.Engine;

namespace VantiroMain;

/// <summary>The hub as the games see it. Tests replace <see cref="Current"/>; each new run starts from <see cref="HubServices"/>.</summary>
public static class GameHub
{
    private static readonly IGameHub Real = new HubServices();

    static GameHub() => Runtime.RegisterStaticReset(() => Current = Real);

    public static IGameHub Current { get; set; } = Real;
}
