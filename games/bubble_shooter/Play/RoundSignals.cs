using System.Globalization;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace BubbleShooter;

/// <summary>
/// The round's signals over the board: the combo cheer, the endless board's danger countdown and line, and the
/// count of the last three bullets turning red. Blinks and the line's pulse hold still under Reduce motion.
/// </summary>
public sealed class RoundSignals
{
    public Text? Combo, Danger;
    public SceneObject? DangerLine;
    public MeshAnimationAdapter? RemainColour;

    private static readonly Color Warning = Color.Hex("#FF6B6B");
    private int _shownDanger = int.MinValue;
    private SpriteRenderer? _line;

    public void ShowCombo(int count)
    {
        if (Combo == null) return;
        Combo.Value = "Combo x" + count.ToString(CultureInfo.InvariantCulture);
        Combo.Object.SetActive(true);
        Combo.Object.GetComponent<Animator>()?.Play("Pop");
        BaseManager.Play(m => m.sfxCombo, 0.6f);
    }

    /// <summary>Each frame: <paramref name="bulletsLeft"/> is null when the round does not count them (endless).</summary>
    public void Update(int? bulletsLeft, BoardCore? core, bool ended)
    {
        if (RemainColour != null)
            RemainColour.color = bulletsLeft <= 3 && (Motion.Reduce || MathF.Sin(Time.TimeSinceStart * 8f) > 0) ? Warning : Color.White;
        if (Danger == null) return;
        var danger = core is { Endless: true, onWarning: true } && !ended;
        var seconds = danger ? Math.Max(0, (int)MathF.Ceiling(core!.dangerTimer)) : -1;
        if (seconds != _shownDanger)
        {
            _shownDanger = seconds;
            Danger.Value = danger ? "Danger! " + seconds.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (danger || _line != null)
            _line ??= DangerLine.IsAlive() ? DangerLine!.GetComponent<SpriteRenderer>() : null;
        if (_line != null)
            _line.Alpha = danger ? 0.55f + Motion.Amplitude(0.45f) * MathF.Sin(Time.TimeSinceStart * 12f) : 0.6f;
    }
}
