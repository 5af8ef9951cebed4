using Vantiro.Engine;

namespace BallBlaster;

/// <summary>The game's scenes, built in code.</summary>
public static class BallBlasterScenes
{
    public const string GameSceneName = "3_BallBlaster_GameScene";

    public static void BuildGameScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
}
