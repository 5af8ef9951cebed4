using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The input gate: debounces buttons and the back key by switching the UI event dispatcher off for a moment.</summary>
public sealed class InputManager : Singleton<InputManager>
{
    public static bool isTouchAvailable = true;

    static InputManager() => Runtime.RegisterStaticReset(() => isTouchAvailable = true);

    public UIEventDispatcher? eventSystem;

    // The gate is static, its re-opening belongs to the scene: one closed as the scene was left (a back key in a
    // frozen moment just before the exit) would otherwise keep the next visit's back key and buttons dead.
    protected override void Awake() => isTouchAvailable = true;

    /// <summary>Answers whether input is open; when it is and <paramref name="block"/>, closes it for <paramref name="delay"/> game seconds.</summary>
    public bool canInput(float delay = 0.25f, bool block = true)
    {
        var open = isTouchAvailable;
        if (open && block) DisableTouchForDelay(delay);
        return open;
    }

    public void DisableTouchForDelay(float delay)
    {
        SetGate(false);
        CancelCalls(nameof(EnableTouch));
        CallLater(nameof(EnableTouch), delay);
    }

    public void EnableTouch() => SetGate(true);

    private void SetGate(bool open)
    {
        isTouchAvailable = open;
        if (eventSystem.IsAlive()) eventSystem.Enabled = open;
    }
}
