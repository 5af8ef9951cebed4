using System.Collections;
using Vantiro.Engine;
using Vantiro.Engine.Storage;

namespace DoridAvire;

/// <summary>
/// The first-visit tutorial: shown for a while once, dismissed by any press, never again afterwards. Its timers run
/// in real time: the press that opens the pause menu dismisses it too, and it should be gone, not frozen under the
/// menu until the game resumes.
/// </summary>
public sealed class DeactivateTutorial : Component
{
    public SceneObject? tutorialCavas;
    public float destroyTime = 8f;

    private bool _dismissed;

    protected override void OnStart()
    {
        var seen = Prefs.GetInt(Tags.tutorialKey) == 1;
        DeactivateTutorialCanvas(seen ? 0f : destroyTime);
    }

    protected override void OnUpdate()
    {
        if (_dismissed || !tutorialCavas.IsAlive()) return;
        if (Input.PointerHeld || Input.TouchCount > 0 || AnyKeyHeld())
        {
            _dismissed = true;
            DeactivateTutorialCanvas(0.5f);
        }
    }

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private static bool AnyKeyHeld()
    {
        foreach (var k in Keys)
            if (k != Key.None && Input.GetKey(k)) return true;
        return false;
    }

    public void DeactivateTutorialCanvas(float time)
    {
        Prefs.SetInt(Tags.tutorialKey, 1);
        Prefs.Save();
        if (!tutorialCavas.IsAlive()) return;
        if (time <= 0f) Destroy(tutorialCavas);
        else StartSequence(RemoveAfter(time));
    }

    private IEnumerator RemoveAfter(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        if (tutorialCavas.IsAlive()) Destroy(tutorialCavas);
    }
}
