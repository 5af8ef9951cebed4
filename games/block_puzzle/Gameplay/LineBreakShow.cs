using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>
/// What a player sees when lines break, in the frame they break: a bright bar over each line that thins and fades
/// as its cells burst one after another, and, for two lines or more, the combo's name popping up over the board.
/// The bars and the label are made once with the screen and reused, so a break makes nothing new.
/// </summary>
public sealed class LineBreakShow : Component
{
    public const float FlashSeconds = 0.45f;
    public const float ComboSeconds = 1.2f;

    /// <summary>Bars over the board, in a layer laid exactly over the board so cell positions carry over.</summary>
    public List<Image> flashes = [];
    public Text? comboText;

    private readonly List<float> flashStart = [];
    private readonly List<Vector2> flashSize = [];
    private float comboStart = -10f;
    private int next;
    private readonly Dictionary<int, string> comboNames = [];
    private string? comboLanguage;

    /// <summary>The text shown for a break of this many lines ("" for one line).</summary>
    public string ComboName(int lines)
    {
        if (lines < 2) return "";
        var language = LocalizationManager.Instance.currentLangCode;
        if (language != comboLanguage) { comboNames.Clear(); comboLanguage = language; }
        if (comboNames.TryGetValue(lines, out var name)) return name;
        var tag = "txt-combo-" + Math.Min(lines, 5);
        name = (LocalizationManager.Instance.GetLocalizedTextForTag(tag) ?? "").Replace("#n", NumberText.Plain(lines));
        comboNames[lines] = name;
        return name;
    }

    public void Show(List<List<Block>> rows, List<List<Block>> columns)
    {
        var now = Time.TimeSinceStart;
        foreach (var line in rows) Flash(line, now);
        foreach (var line in columns) Flash(line, now);
        var lines = rows.Count + columns.Count;
        if (lines >= 2 && comboText != null)
        {
            comboText.Value = ComboName(lines);
            comboText.Alpha = 1f;
            comboText.Object.SetActive(true);
            comboStart = now;
            Animate(now);
        }
    }

    private void Flash(List<Block> line, float now)
    {
        if (flashes.Count == 0 || line.Count == 0) return;
        while (flashStart.Count < flashes.Count) { flashStart.Add(-10f); flashSize.Add(Vector2.Zero); }
        var i = next;
        next = (next + 1) % flashes.Count;
        var first = line[0].Object.RectTransform.AnchoredPosition;
        var last = line[^1].Object.RectTransform.AnchoredPosition;
        var cell = line[0].Object.RectTransform.Size;
        var bar = flashes[i];
        bar.RectTransform!.AnchoredPosition = (first + last) / 2f;
        flashSize[i] = Vector2.Abs(last - first) + cell + new Vector2(12, 12);
        flashStart[i] = now;
        bar.Object.SetActive(true);
        bar.Transform.SetAsLastSibling();
        Animate(now);
    }

    protected override void OnUpdate() => Animate(Time.TimeSinceStart);

    private void Animate(float now)
    {
        for (var i = 0; i < flashes.Count && i < flashStart.Count; i++)
        {
            var bar = flashes[i];
            if (!bar.Object.ActiveSelf) continue;
            var t = (now - flashStart[i]) / FlashSeconds;
            if (t >= 1f) { bar.Object.SetActive(false); continue; }
            // Thins across the line while it fades: the line is swept off the board.
            var size = flashSize[i];
            var across = 1f - 0.75f * t;
            bar.RectTransform!.SizeDelta = size.X > size.Y ? new Vector2(size.X, size.Y * across) : new Vector2(size.X * across, size.Y);
            bar.Alpha = 1f - t * t;
        }
        if (comboText != null && comboText.Object.ActiveSelf)
        {
            var t = now - comboStart;
            if (t >= ComboSeconds) { comboText.Object.SetActive(false); return; }
            // Pops past its size and settles (held still when motion is reduced), holds, then fades.
            var scale = Motion.Reduce ? 1f : t < 0.12f ? 0.5f + 0.7f * (t / 0.12f) : t < 0.25f ? 1.2f - 0.2f * ((t - 0.12f) / 0.13f) : 1f;
            comboText.Transform.LocalScale = new Vector3(scale, scale, 1);
            comboText.Alpha = t < ComboSeconds - 0.35f ? 1f : (ComboSeconds - t) / 0.35f;
        }
    }
}
