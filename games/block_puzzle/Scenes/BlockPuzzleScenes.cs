using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The block puzzle's scene, built in code, and the templates it uses.</summary>
public static class BlockPuzzleScenes
{
    public const string GameSceneName = "1_BlockPuzzle_GameScene";

    /// <summary>The game's number in the hub's redeem requests.</summary>
    public const int GameNumber = 1;

    /// <summary>The store review page the rate buttons open (a setting of the app).</summary>
    public static string ReviewUrl { get; set; } = "";

    /// <summary>Adds the game's scene as the next entry of the build list (the app adds it at index 2).</summary>
    public static SceneDefinition Register(SceneManagerState scenes, string? reviewUrl = null)
    {
        if (reviewUrl != null) ReviewUrl = reviewUrl;
        return scenes.Add(GameSceneName, BuildGameScene);
    }

    public static void RegisterTemplates(TemplateRegistry templates) => WindowTemplates.Register(templates);

    /// <summary>Saves the running round, if any; for the app to call when it closes or loses focus.</summary>
    public static void SaveRunningRound() => GameProgressManager.SaveRunningRound();

    public static void BuildGameScene()
    {
        Time.TimeScale = 1f;
        RegisterTemplates(Runtime.Current.Templates);
        // Before any manager reads them.
        StoredValues.Clean(Runtime.Current.Preferences);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Background = GameArt.BackgroundBottom;
        var canvas = Canvas.Create("UICanvas");
        var events = new SceneObject("EventSystem").AddComponent<UIEventDispatcher>();

        var controller = new SceneObject("GameController");
        controller.AddComponent<GameController>().UICanvas = canvas.Object;
        controller.AddComponent<InputManager>().eventSystem = events;
        var stack = controller.AddComponent<StackManager>();
        stack.navigator = KeyboardNavigator.Create(Color.White);
        stack.navigator.Enabled = false;
        controller.AddComponent<AudioManager>();
        controller.AddComponent<CurrencyManager>();
        controller.AddComponent<LocalizationManager>().LanguageList = WindowTemplates.Languages();
        controller.AddComponent<GameInfo>().ReviewURL_Google = ReviewUrl;
        new SceneObject("BackgroundMusic").AddComponent<BackgroundMusic>();

        // The scene's main screen registers itself and at once replaces itself by a CLASSIC round.
        var main = Templates.Load(StackManager.TemplateFolder + "MainScreen")!.Instantiate(canvas.Object);
        main.Name = "MainScreen";
    }
}
