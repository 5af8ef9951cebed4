using Vantiro.Engine;

namespace DoridAvire;

/// <summary>The game's scenes, built in code.</summary>
public static class SlicingScenes
{
    public const string MenuSceneName = "4_Slicing_MenuScene";
    public const string RegularSceneName = "4_Slicing_RegularScene";
    public const string ChillSceneName = "4_Slicing_ChillScene";

    public static void BuildMenuScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();

    public static void BuildRegularScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();

    public static void BuildChillScene() => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
}
