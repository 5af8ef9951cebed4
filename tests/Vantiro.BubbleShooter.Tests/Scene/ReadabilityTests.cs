using System.Numerics;
using BubbleShooter;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;
using Xunit.Abstractions;

namespace Vantiro.BubbleShooter.Tests.Scene;

/// <summary>
/// Every screen and window of the game (it has one language) read from the headless draw list and its layout:
/// contrast, text size, target size, and nothing sticking out of the panel or bar it is listed in.
/// </summary>
public class ReadabilityTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_screen_and_window_is_readable_and_every_target_big_enough()
    {
        using var h = new BubbleHost();
        var findings = new List<string>();
        void Audit(string screen) => findings.AddRange(ReadabilityCheck.Run(h.Host).Select(f => screen + ": " + f));

        h.Host.LoadScene(BubbleShooterScenes.HomeSceneName);
        var home = SceneObject.FindFirst<HomeScene>()!;
        Assert.True(h.Host.RunUntil(() => home.UIs!.ActiveSelf, 10f));
        h.Host.Advance(1f);
        Audit("home");
        home.ShowOptionMenu();
        h.Host.Advance(0.6f);
        Audit("home settings");

        h.Host.LoadScene(BubbleShooterScenes.LevelMapSceneName);
        var map = SceneObject.FindFirst<LevelSelectController>()!;
        Assert.True(h.Host.RunUntil(() => LevelSelectController.FinishedSetup && map.LoadingCanvas is { ActiveSelf: false }, 10f));
        h.Host.Advance(1.5f);
        Audit("map");
        LevelSelectController.ShowPlayDialog(1);
        h.Host.Advance(1f);
        Assert.True(map.DialogOpen);
        Audit("play dialog");

        h.StartRound(1);
        h.Host.Advance(1f);
        Audit("round");
        var scene = h.Game.sceneController!;
        scene.PauseGame();
        h.Host.Advance(0.6f);
        Audit("pause");
        scene.OpenSetting();
        h.Host.Advance(0.6f);
        Audit("round settings");
        scene.CloseSetting();
        scene.PauseGame();
        var windows = new (string Name, Action Open)[]
        {
            ("lose", scene.ShowLose),
            ("endless win", () => scene.ShowEndlessWin(12)),
            ("win", () =>
            {
                for (var i = 0; i < h.Game.StarDisplay.Length; i++) h.Game.StarDisplay[i].SetActive(i < 2);
                scene.ShowWin();
            }),
            ("redeem answer", () => h.Game.RedeemFailed("Something went wrong", "404")),
        };
        foreach (var (name, open) in windows)
        {
            foreach (var w in new[] { scene.PauseMenu, scene.WinMenu, scene.EndlessWinMenu, scene.LoseMenu, scene.OptionMenu }) w!.SetActive(false);
            open();
            h.Host.Advance(0.6f);
            Audit(name);
        }

        h.StartRound(1, GameMode.ENDLESS_MODE);
        h.Host.Advance(1f);
        Audit("endless round");

        output.WriteLine(string.Join("\n", findings));
        Assert.True(findings.Count == 0, findings.Count + " findings:\n" + string.Join("\n", findings));
    }
}

/// <summary>
/// A small readability check over a headless draw list: every drawn text against what is drawn under its centre
/// (translucent layers blended down to the background), its size, and the size of every reachable control.
/// </summary>
internal static class ReadabilityCheck
{
    public static List<string> Run(Vantiro.Engine.Hosting.HeadlessHost host)
    {
        var list = host.Draw();
        var items = list.Items;
        var findings = new List<string>();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var t = ref items[i];
            if (t.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(t.Text) || t.Color.A < 0.2f || Covered(items, i, t.Center)) continue;
            var under = Under(items, i, t.Center, list.Background);
            var ink = Contrast.Over(t.Color, under.Light);
            var ratio = MathF.Min(Contrast.Ratio(ink, under.Light), Contrast.Ratio(Contrast.Over(t.Color, under.Dark), under.Dark));
            if (ratio < Contrast.Needed(t.FontSize)) findings.Add($"\"{t.Text}\" contrast {ratio:F2}:1 at {t.FontSize:F0} px");
            if (t.FontSize < Theme.MinTextSize - 0.01f) findings.Add($"\"{t.Text}\" drawn at {t.FontSize:F1} px");
        }
        foreach (var s in SceneObject.FindAll<Selectable>())
        {
            if (!s.Object.ActiveInHierarchy || !s.IsInteractable) continue;
            var (centre, size) = s.CanvasRect();
            if (Runtime.Current.UI.Raycast(centre) is not { } hit || !hit.Transform.IsChildOf(s.Transform)) continue;
            if (size.X < 59.5f || size.Y < 59.5f) findings.Add($"target {s.Object.Name} is {size.X:F0} x {size.Y:F0} px");
        }
        foreach (var stack in SceneObject.FindAll<Stack>())
        {
            if (!stack.Object.ActiveInHierarchy || stack.Object.GetComponent<Image>() == null) continue;
            var box = Bounds(stack.RectTransform!);
            foreach (var g in stack.Object.GetComponentsInChildren<Graphic>())
            {
                if (g.Object == stack.Object || g.RectTransform == null || g.Object.GetComponent<LayoutItem>() is { Ignore: true }) continue;
                var r = Bounds(g.RectTransform);
                const float px = 0.01f;   // world corners: a canvas pixel is a hundredth of a unit
                if (r.Min.X < box.Min.X - px || r.Min.Y < box.Min.Y - px || r.Max.X > box.Max.X + px || r.Max.Y > box.Max.Y + px)
                    findings.Add($"{g.Object.Name} sticks out of {stack.Object.Name}");
            }
        }
        return findings;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
        var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
        return (min, max);
    }

    /// <summary>Whether something mostly opaque is drawn over the point after item <paramref name="after"/> (a window's dimming): that text is not for reading now.</summary>
    private static bool Covered(ReadOnlySpan<DrawCommand> items, int after, Vector2 at)
    {
        for (var j = after + 1; j < items.Length; j++)
        {
            ref readonly var s = ref items[j];
            if (s.Kind != DrawKind.Sprite || s.Sprite == null || (s.Sprite.Fill * s.Color).A < 0.5f) continue;
            if (MathF.Abs(at.X - s.Center.X) <= s.Size.X / 2 && MathF.Abs(at.Y - s.Center.Y) <= s.Size.Y / 2) return true;
        }
        return false;
    }

    /// <summary>The colour under a point before item <paramref name="before"/>: its lightest and darkest (a sprite's gradient), opaque.</summary>
    private static (Color Light, Color Dark) Under(ReadOnlySpan<DrawCommand> items, int before, Vector2 at, Color background)
    {
        var stack = new List<(Color Top, Color Bottom)>();
        for (var j = before - 1; j >= 0; j--)
        {
            ref readonly var s = ref items[j];
            if (s.Kind != DrawKind.Sprite || s.Sprite == null || s.Fill != FillMethod.None && s.FillAmount < 0.999f) continue;
            if (MathF.Abs(at.X - s.Center.X) > s.Size.X / 2 || MathF.Abs(at.Y - s.Center.Y) > s.Size.Y / 2) continue;
            var top = s.Sprite.Fill * s.Color;
            if (top.A < 0.05f) continue;
            var bottom = (s.Sprite.GradientBottom ?? s.Sprite.Fill) * s.Color;
            stack.Add((top, bottom));
            if (top.A >= 0.98f) break;
        }
        Color light = background, dark = background;
        for (var k = stack.Count - 1; k >= 0; k--)
        {
            light = Contrast.Over(stack[k].Top, light);
            dark = Contrast.Over(stack[k].Bottom, dark);
        }
        return Contrast.Luminance(light) >= Contrast.Luminance(dark) ? (light, dark) : (dark, light);
    }
}
