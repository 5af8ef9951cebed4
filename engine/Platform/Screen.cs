using System.Numerics;

namespace Vantiro.Engine;

/// <summary>Which way the screen is held: portrait shows a 720 × 1280 canvas, landscape a 1280 × 720 one.</summary>
public enum ScreenOrientation { Portrait, Landscape }

/// <summary>
/// The screen of a run: its orientation and the size of the canvas in view. Everything in canvas pixels (the
/// canvas, UI layout, input, scripts, screenshots, the camera's view) follows <see cref="Orientation"/>; the
/// desktop window turns with it. Every scene load sets portrait before the new scene's builder runs, so a scene
/// that wants landscape sets it while it is built (see <see cref="Scenes.SceneManagerState"/>).
/// </summary>
public sealed class ScreenState
{
    public const int PortraitWidth = 720;
    public const int PortraitHeight = 1280;

    private readonly Runtime? _rt;
    private ScreenOrientation _orientation = ScreenOrientation.Portrait;

    internal ScreenState(Runtime? rt) => _rt = rt;

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            if (value is not (ScreenOrientation.Portrait or ScreenOrientation.Landscape) || value == _orientation) return;
            _orientation = value;
            _rt?.Log.Info($"Screen orientation: {value}");
            // Lay the canvases over the new view now, so a builder reading sizes right after sees the turned screen.
            if (_rt != null)
                foreach (var canvas in _rt.FindComponents<UI.Canvas>(includeInactive: true)) canvas.Sync();
            OrientationChanged?.Invoke(value);
        }
    }

    public bool IsPortrait => _orientation == ScreenOrientation.Portrait;

    /// <summary>Width of the canvas in view, in canvas pixels.</summary>
    public int Width => IsPortrait ? PortraitWidth : PortraitHeight;

    /// <summary>Height of the canvas in view, in canvas pixels.</summary>
    public int Height => IsPortrait ? PortraitHeight : PortraitWidth;

    public Vector2 Size => new(Width, Height);

    /// <summary>Raised after the orientation changed (hosts turn their window and canvas texture).</summary>
    public event Action<ScreenOrientation>? OrientationChanged;
}

/// <summary>Static access to the current run's screen: <c>Screen.Orientation = ScreenOrientation.Landscape</c>.</summary>
public static class Screen
{
    private static readonly ScreenState Default = new(null);
    private static ScreenState S => Runtime.HasCurrent ? Runtime.Current.Screen : Default;

    public static ScreenOrientation Orientation { get => S.Orientation; set => S.Orientation = value; }
    public static bool IsPortrait => S.IsPortrait;
    /// <summary>Width of the canvas in view (720 in portrait, 1280 in landscape).</summary>
    public static int Width => S.Width;
    /// <summary>Height of the canvas in view (1280 in portrait, 720 in landscape).</summary>
    public static int Height => S.Height;
    public static Vector2 Size => S.Size;
}
