/*
 * Applies the frame rate set on the component when it starts.
 */
using Vantiro.Engine;

namespace VantiroMain;

public class TargetedFrameRate : Component
{
    public int _targetedFrameRate = 60;

    protected override void OnStart() => Time.TargetFrameRate = _targetedFrameRate;
}
