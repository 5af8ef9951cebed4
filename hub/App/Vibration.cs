using Vantiro.Engine.Platform;

namespace VantiroMain;

/// <summary>Vibration requests of the games. The platform decides what each strength does (on the desktop only game over shakes the window).</summary>
public static class Vibration
{
    public static void Light() => Vibrate(VibrationStrength.Light);
    public static void Medium() => Vibrate(VibrationStrength.Medium);
    public static void Heavy() => Vibrate(VibrationStrength.Heavy);
    public static void GameOver() => Vibrate(VibrationStrength.GameOver);

    public static void Vibrate(VibrationStrength strength) => PlatformServices.Current.Vibrate(strength);
}
