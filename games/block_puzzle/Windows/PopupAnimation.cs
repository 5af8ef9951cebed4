using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>Open and close animation of a window: triggers on the content's animator and the dimming background's.</summary>
public sealed class PopupAnimation : Component
{
    public bool AnimateOnLoad = true;
    public bool AnimateOnDestroy = true;
    public bool DestroyOnRemove = true;
    public bool UseBackgroundFadeEffect = true;
    public Image? BlackLayImage;
    public SceneObject? WindowContent;
    public Animator? PopupAnimator;
    public Animator? BlackLayFadeAnimator;

    private bool resolved;

    // Looked up on first use: a window built in code gets its fields set after the component is created.
    private void Resolve()
    {
        if (resolved) return;
        resolved = true;
        PopupAnimator = WindowContent?.GetComponent<Animator>();
        BlackLayFadeAnimator = BlackLayImage?.Object.GetComponent<Animator>();
        if (BlackLayImage == null || BlackLayFadeAnimator == null) UseBackgroundFadeEffect = false;
        if (WindowContent == null || PopupAnimator == null) AnimateOnLoad = AnimateOnDestroy = false;
    }

    public void OnWindowAdded()
    {
        Resolve();
        if (AnimateOnLoad) CallLater(nameof(PlayOpen), 0f);
    }

    private void PlayOpen()
    {
        PopupAnimator?.SetTrigger("Open");
        if (UseBackgroundFadeEffect) BlackLayFadeAnimator?.SetTrigger("FadeIn");
    }

    public void OnWindowRemove()
    {
        Resolve();
        if (AnimateOnDestroy && WindowContent.IsAlive())
        {
            PopupAnimator?.SetTrigger("Close");
            if (UseBackgroundFadeEffect) BlackLayFadeAnimator?.SetTrigger("FadeOut");
        }
        if (DestroyOnRemove)
        {
            // A closing window takes no more presses.
            foreach (var g in Object.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
            Destroy(Object, 0.2f);
        }
        else
        {
            Object.SetActive(false);
        }
    }
}
