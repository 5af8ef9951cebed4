using Vantiro.Engine;

namespace DoridAvire;

/// <summary>Prepares every slicing scene: the fader, landscape, the strong gravity and the game's collision layers.</summary>
public sealed class FaderCaller : Component
{
    private static readonly NamedLog log = Log.For("Slicing");

    protected override void OnEnable()
    {
        _ = ScreenFaderSingleton.Instance;
        Screen.Orientation = ScreenOrientation.Landscape;
        SlicingLayers.Apply();
        log.Info("Enable called");
    }

    protected override void OnStart() => log.Info("start called");
}
