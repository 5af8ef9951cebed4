using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>The player's "Reduce motion" choice holds the camera and the pulsing texts still; the game over still asks the hub to vibrate.</summary>
public class MotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_big_break_shakes_the_camera_and_the_hint_pulses_unless_motion_is_reduced(bool reduce)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(Motion.PreferenceKey, reduce ? 1 : 0);
        using var g = new BlasterHost(prefs);
        var hint = SceneObject.Find("Hint")!;
        var scales = new List<float>();
        for (var i = 0; i < 40; i++) { g.Host.Step(); scales.Add(hint.Transform.LocalScale.X); }
        Assert.Equal(reduce, scales.All(s => s == 1f));

        g.Start();
        var camera = g.Host.Find<CameraShake>()!;
        g.Host.Advance(1f);                                  // the camera has reached its place after the start
        var rest = camera.Transform.Position;
        BlasterEffects.Instance!.Break(Vector3.Zero, BlasterArt.BigColours[0], 0.6f, big: true);
        var moved = 0f;
        for (var i = 0; i < 10; i++) { g.Host.Step(); moved = MathF.Max(moved, Vector3.Distance(camera.Transform.Position, rest)); }
        if (reduce) Assert.Equal(0f, moved);
        else Assert.True(moved > 0.01f, $"moved {moved}");

        g.Crash();
        Assert.Contains(VibrationStrength.GameOver, g.Hub.Vibrations);   // the window shake is the desktop's, and follows the choice there
    }
}
