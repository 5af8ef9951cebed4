using Vantiro.Engine;

namespace BubbleShooter;

/// <summary>The game's scenes, built in code.</summary>
public static class BubbleShooterScenes
{
    public const string HomeSceneName = "2_BubbleShooter_HomeScene";
    public const string GameSceneName = "2_BubbleShooter_GameScene";
    public const string LevelMapSceneName = "2_BubbleShooter_LevelMapScene";

    public static void BuildHomeScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();

    public static void BuildGameScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();

    public static void BuildLevelMapScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
}
