using Vantiro.Engine;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.Platform;
using VantiroMain;

namespace BallBlaster;

/// <summary>
/// One round: waits for the first press, announces the start, announces the end when a stone reaches the cannon,
/// and on the release of a later tap reloads the scene for the next round.
/// </summary>
public class GameManager : Component
{
    public bool IsGameStarted { get; private set; }
    public bool IsGameFinished { get; private set; }

    public event Action? GameStartedEvent;
    public event Action? GameFinishedEvent;

    public UIManager? uiManager;
    public IPlayerInput? _input;
    public bool _onceWasUp;

    protected override void OnStart()
    {
        if (Object.Tag != Tags.GameManager) Log.Error("GameManager: has to be tagged as GameManager.");
        _input = SceneObject.FindWithTag(Tags.Input)?.GetComponent<IPlayerInput>();
        if (_input == null) Log.Error("GameManager: no input tagged Input in the scene.");
        GameFinishedEvent += OnGameFinish;
        GameHub.Current.ShowBanner();
    }

    protected override void OnUpdate()
    {
        if (_input == null) return;
        if (_input.IsPointerDown() && !IsGameStarted && !IsGameFinished) StartGame();
        // Releases are read (and so cleared) every frame, so one from the round cannot arm the restart.
        else if (_input.IsPointerUp() && IsGameStarted && IsGameFinished)
        {
            if (_onceWasUp) LoadLevel();
            else _onceWasUp = true;
        }
    }

    public void StartGame()
    {
        if (IsGameStarted) return;
        IsGameStarted = true;
        GameStartedEvent?.Invoke();
    }

    public void FinishGame()
    {
        if (IsGameFinished) return;
        IsGameFinished = true;
        GameFinishedEvent?.Invoke();
        GameHub.Current.Vibrate(VibrationStrength.GameOver);
    }

    private void OnGameFinish()
    {
        if (uiManager != null && uiManager.GameOverScreen != null) uiManager.GameOverScreen.SetActive(true);
    }

    public void LoadLevel()
    {
        var index = SceneManager.ActiveSceneIndex;
        if (index >= 0) SceneManager.LoadScene(index);
        else SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }
}
