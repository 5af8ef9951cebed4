using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace VantiroMain;

/// <summary>Frame-rate meter: the average rate over each interval, red below 10, yellow below 30, green otherwise.</summary>
public class FPSDisplay : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public Text? uitext;

    protected override void OnStart()
    {
        uitext = GetComponent<Text>();
        timeleft = updateInterval;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return; // paused: a frame of no game time has no rate (0 ÷ 0)
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;

        var fps = accum / frames;
        if (uitext != null)
        {
            uitext.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
            uitext.Color = fps < 10 ? Color.Red : fps < 30 ? Color.Yellow : Color.Green;
        }
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
