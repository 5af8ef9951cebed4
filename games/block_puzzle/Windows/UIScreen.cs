using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>A screen that puts itself on the window stack when created.</summary>
public class UIScreen : Component
{
    protected override void OnCreate()
    {
        Time.TargetFrameRate = 60;
        init();
    }

    public virtual void init() => StackManager.Instance.PushWindow(Object);
}
