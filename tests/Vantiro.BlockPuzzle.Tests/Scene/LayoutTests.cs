using System.Numerics;
using BlockPuzzle;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Storage;
using Vantiro.Engine.UI;

namespace Vantiro.BlockPuzzle.Tests.Scene;

/// <summary>What the player sees: shapes inside the screen, lines that a drop would break, texts inside their boxes.</summary>
public class LayoutTests
{
    /// <summary>
    /// Projects two opposite corners of the rectangle to the screen, then picks the smaller and
    /// larger coordinate per axis, so Min and Max stay in order even if the projection turns an
    /// axis round.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBox(SceneObject o)
    {
        var rt = o.RectTransform;
        var (x, y, w, h) = rt.Rect;
        var a = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x, y, 0)));
        var b = Camera.WorldToScreenPoint(rt.TransformPoint(new Vector3(x + w, y + h, 0)));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Fact]
    public void No_tray_shape_reaches_past_the_screen_or_into_the_next_slot()
    {
        using var g = new GameHost(GameMode.ADVANCE);   // the longer list: every shape of the game
        foreach (var def in ShapeCatalogue.shapeBlockList_Plus)
        {
            // The same shape goes into all three slots, so the widest ones are tested beside an
            // equally wide neighbour.
            g.Deal(def.BlockID, def.BlockID, def.BlockID);
            g.Host.Advance(0.5f);
            var boxes = g.Tray.ShapeContainers.Select(slot =>
            {
                var cells = BlockShapeSpawner.ShapeIn(slot)!.ShapeBlocks.Select(b => ScreenBox(b.block)).ToList();
                return (Min: cells.Aggregate(new Vector2(float.MaxValue), (m, c) => Vector2.Min(m, c.Min)),
                        Max: cells.Aggregate(new Vector2(float.MinValue), (m, c) => Vector2.Max(m, c.Max)));
            }).ToList();
            Assert.All(boxes, b => Assert.True(b.Min.X >= 0 && b.Max.X <= 720 && b.Min.Y >= 0 && b.Max.Y <= 1280, $"shape {def.BlockID}: {b.Min} .. {b.Max}"));
            for (var i = 1; i < boxes.Count; i++)
                Assert.True(boxes[i - 1].Max.X < boxes[i].Min.X, $"shape {def.BlockID}: slot {i - 1} ends at {boxes[i - 1].Max.X}, slot {i} starts at {boxes[i].Min.X}");
            // Shapes that fit keep the tray's 0.6; only the lines of five lie smaller.
            var expected = def.BlockID is 7 or 8 ? 300f / 540f : 0.6f;
            // 300 / 540 is about 0.556, the scale of shapes 7 and 8; the rest must keep 0.6 to
            // three decimals.
            Assert.Equal(expected, BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!.trayScale, 3);
        }

        // A failed drop returns a shape to the scale it came with.
        g.Deal(7);
        g.DropOffBoard(0);
        g.Host.Advance(0.7f);
        var back = BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[0])!;
        Assert.Equal(300f / 540f, back.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_frame_of_the_slot_picked_with_the_keys_surrounds_its_shape_and_keeps_off_the_screen_edges()
    {
        using var g = new GameHost(GameMode.ADVANCE);
        var keys = g.Game.GetComponent<KeyboardPlay>()!;
        var report = new List<string>();
        foreach (var def in ShapeCatalogue.shapeBlockList_Plus)
        {
            g.Deal(def.BlockID, def.BlockID, def.BlockID);
            keys.selectedSlot = -1;
            for (var slot = 0; slot < 3; slot++)
            {
                g.Host.PressKey(Key.Right);
                Assert.Equal(slot, keys.selectedSlot);
                var frame = ScreenBox(keys.slotMarker!);
                var cells = BlockShapeSpawner.ShapeIn(g.Tray.ShapeContainers[slot])!.ShapeBlocks.Select(b => ScreenBox(b.block)).ToList();
                var shapeMin = cells.Aggregate(new Vector2(float.MaxValue), (m, c) => Vector2.Min(m, c.Min));
                var shapeMax = cells.Aggregate(new Vector2(float.MinValue), (m, c) => Vector2.Max(m, c.Max));
                var off = Math.Min(Math.Min(frame.Min.X, 720 - frame.Max.X), Math.Min(frame.Min.Y, 1280 - frame.Max.Y));
                // The room left between shape and frame; only a line of five, as wide as the slot, may reach past it.
                var room = Math.Min(Math.Min(shapeMin.X - frame.Min.X, frame.Max.X - shapeMax.X), Math.Min(shapeMin.Y - frame.Min.Y, frame.Max.Y - shapeMax.Y));
                var roomNeeded = def.BlockID is 7 or 8 ? -5f : 10f;
                if (off < 10f || room < roomNeeded) report.Add($"shape {def.BlockID} slot {slot}: frame {frame.Min}..{frame.Max}, shape {shapeMin}..{shapeMax}");
            }
        }
        Assert.Empty(report);
    }

    [Fact]
    public void While_a_held_shape_would_complete_lines_their_cells_light_up()
    {
        using var g = new GameHost();
        // Row 0 misses (0,5)-(0,7); column 7 misses (0,7) only.
        g.Paint("#####.../.......#/.......#/.......#/.......#/.......#/.......#/.......#");
        g.Deal(3);
        string Lit() => string.Join(" ", g.Game.blockGrid.Where(b => b.IsLineHinted).Select(b => b.rowID + "," + b.columnID));

        // Shape 3 covers (0,5) to (0,7) here, which would complete both row 0 and column 7. The
        // crossing cell (0,7) belongs to both but is listed once, so 8 + 7 = 15 cells light up, in
        // the row-by-row order of blockGrid.
        g.Drop(0, row: 0, column: 5, release: false);
        Assert.Equal(string.Join(" ", Enumerable.Range(0, 8).Select(c => "0," + c).Concat(Enumerable.Range(1, 7).Select(r => r + ",7"))), Lit());

        var target = Vantiro.Engine.Hosting.HeadlessHost.ScreenCentreOf(g.Cell(4, 2).Object);
        g.Host.PointerMove(target.X, target.Y);     // a spot that completes nothing
        Assert.NotEmpty(g.Game.highlightingBlocks);
        Assert.Equal("", Lit());

        g.Drop(0, row: 0, column: 5);                // a different pick-up from the tray, dropped where it breaks both
        Assert.Equal("", Lit());
        g.Host.Advance(1.5f);
        // Three points for the cells placed and 30 for two lines broken at once; a single line
        // brings 10, as the 13 points in HubGame.ScoreThirteen show.
        Assert.Equal(3 + 30, ScoreManager.Current!.Score);
    }

    /// <summary>
    /// The mark needs a score above the stored best: 250 against 250 does not earn it, and neither
    /// does 0 when nothing is stored.
    /// </summary>
    [Theory]
    // best stored before (-1 for none), the round's score, whether it is marked as a new best
    [InlineData(-1, 0, false)]
    [InlineData(-1, 120, true)]
    [InlineData(250, 250, false)]
    [InlineData(250, 251, true)]
    [InlineData(250, 240, false)]
    public void The_game_over_window_marks_a_new_best_score(int stored, int score, bool marked)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored >= 0) prefs.SetInt("BestScore_CLASSIC", stored);
        using var g = new GameHost(prefs: prefs);
        ScoreManager.Current!.AddScore(score, false);
        g.Game.MaxAllowedRescuePerGame = 0;
        g.Game.OnUnableToPlaceShape();
        g.Host.Step();

        var over = g.Game.gameOverScreen!.GetComponent<GameOver>()!;
        Assert.Equal(marked, over.IsNewBest);
        Assert.Equal(marked, g.Host.ScreenTexts().Contains("New best!"));
        Assert.Equal(!marked, over.bestCaption!.ActiveSelf);
    }

    /// <summary>
    /// The price is 200 coins, so exactly 200 is enough and shows no note. Pressing the button then
    /// returns to the round, while a short balance leads to the game-over window.
    /// </summary>
    [Theory]
    // coins before the round ends, what the coins button says under its price
    [InlineData(100, "You have only 100 coins")]
    [InlineData(0, "You have only 0 coins")]
    [InlineData(200, null)]
    public void The_rescue_coins_button_says_when_the_balance_is_short(int coins, string? note)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("coinBalance", coins);
        using var g = new GameHost(prefs: prefs);
        g.Game.OnUnableToPlaceShape();
        g.Host.Advance(2.2f);
        var rescue = g.Stack.PeekWindow()!.GetComponent<Rescue>()!;

        Assert.Equal(note != null, rescue.txtCoinsShort!.Object.ActiveInHierarchy);
        if (note != null) Assert.Contains(note, g.Host.ScreenTexts());
        Assert.Contains("Use 200 coins", g.Host.ScreenTexts());

        rescue.OnCoinsButtonPressed();                // a short balance still ends the round, as before
        g.Host.Advance(0.3f);
        Assert.Equal(note != null ? "GameOver" : "GamePlay", g.Top);
    }

    /// <summary>
    /// Wider than the fonts the desktop draws with (Latin, Cyrillic, CJK and Hangul), so a text that fits by this
    /// measure fits on screen too.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width comes from the widest line and height from the line count at 1.2 times the font
        /// size: "10" at size 20 measures 2 × 0.64 × 20 = 25.6 by 24.
        /// </summary>
        public Vector2 Measure(string text, float fontSize)
        {
            var lines = text.Split('\n');
            var widest = lines.Max(l => l.EnumerateRunes().Sum(r => Em(r.Value)));
            return new Vector2(widest * fontSize, lines.Length * fontSize * 1.2f);
        }

        private static float Em(int r) => r switch
        {
            ' ' => 0.32f,
            '.' or ',' or ':' or ';' or '!' or '\'' or '’' or 'i' or 'l' or 'j' or 'I' or '|' => 0.36f,
            >= '0' and <= '9' => 0.64f,
            'm' or 'w' or 'M' or 'W' or 'ш' or 'щ' or 'ж' or 'ю' or 'Ш' or 'Щ' or 'Ж' or 'Ю' or 'Ы' or 'ы' => 1.0f,
            >= 'A' and <= 'Z' or >= 0xC0 and <= 0xDE or >= 0x410 and <= 0x42F => 0.78f,
            _ when TextFit.IsCjk(r) || r is >= 0x3000 and <= 0x30FF => 1.0f,
            _ => 0.64f,
        };
    }

    /// <summary>
    /// A window's texts are checked just when its name is listed here; the test appends each name
    /// to the template folder to load it.
    /// </summary>
    private static readonly string[] Windows =
    [
        "Paused", "GameOver", "RedeemPoints", "Rescue", "Help-Classic", "Help-TimeMode", "Help-Bomb-Mode",
        "Help-Advance-Mode", "Quit-Confirm-Game", "Settings", "Shop", "SelectLanguage", "SelectMode",
        // not "MainScreen": it is never drawn, it replaces itself by a round the moment it is made
    ];

    /// <summary>
    /// Makes one test case per language code, so a code added to LanguageCodes.All is covered
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Languages() => [.. LanguageCodes.All];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_window_fits_its_box(string code)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("currentLangCode", code);
        using var g = new GameHost(prefs: prefs);
        g.Host.Runtime.TextMeasurer = new WideMeasurer();
        var texts = LocalizationManager.Instance;
        var problems = new List<string>();

        void Check(string where, Text t)
        {
            if (string.IsNullOrEmpty(t.Value)) return;
            var size = t.FittedFontSize;
            var box = t.RectTransform!.Size;
            var measurer = g.Host.Runtime.TextMeasurer;
            var taken = TextFit.Size(t.Value, t.Wrap ? box.X : 0f, r => measurer.Measure(char.ConvertFromUtf32(r), size).X, size * 1.2f, out var word);
            if (taken.X > box.X + 0.5f || taken.Y > box.Y + 0.5f || word > box.X + 0.5f)
                problems.Add($"{where}/{t.Object.Name} \"{t.Value}\" at {size}: {taken.X:0} × {taken.Y:0} (word {word:0}) in {box.X:0} × {box.Y:0}");
        }
        void CheckAll(string where, SceneObject root)
        {
            // Boxes that grow to their text are sized by the layout, with this measurer.
            Layout.Apply();
            foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true)) Check(where, t);
        }

        // The round's own screen, with each of the alert's reasons.
        var ui = GamePlayUI.Current!;
        foreach (var tag in new[] { "txt-out-moves", "txt-bomb-blast", "txt-time-over" })
        {
            ui.alertText!.Value = texts.GetLocalizedTextForTag(tag)!;
            CheckAll("GamePlay", g.Game.Object);
        }

        // Every window, built under a holder of its own, never pushed on the window stack, and laid out without a
        // frame running, so none of them acts.
        var holder = SceneObject.CreateUI("Holder", GameController.Instance.UICanvas);
        holder.RectTransform.Stretch();
        foreach (var name in Windows)
        {
            var window = g.Host.Runtime.Templates.Load(StackManager.TemplateFolder + name)!.Instantiate(holder);
            if (window.GetComponent<GameOver>() is { } over)
                foreach (var t in new[] { over.txtScore!, over.txtBestScore!, over.txtCoinReward! }) t.Value = "1,234,567";
            if (window.GetComponent<RedeemPoints>() is { } redeem)
            {
                // A server answer may be up to a megabyte of anything.
                redeem.SetRedeemPoints(1234567, string.Concat(Enumerable.Repeat("Points\u0000 redeemed\r\n\u202E ", 40_000)));
                Assert.DoesNotContain(redeem.redeemPoints!.Value, c => char.IsControl(c) || c == '\u202E');
                CheckAll(name, window);
                redeem.redeemPoints!.Value = RedeemText.SetRedeemPoints(1234567, "Success : Points redeemed, your wallet has been updated");
            }
            if (window.GetComponent<Rescue>() is { } rescue)
            {
                rescue.txtCoinsShort!.Value = texts.GetLocalizedTextForTag("txt-rescue-short", [new SpecialTagReplacer("#n", "1,234")])!;
                foreach (var tag in new[] { "txt-out-moves", "txt-bomb-blast" })
                {
                    rescue.txtRescueReason!.Value = texts.GetLocalizedTextForTag(tag)!;
                    CheckAll(name, window);
                }
                rescue.txtRescueReason!.Value = texts.GetLocalizedTextForTag("txt-time-over")!;
            }
            CheckAll(name, window);
            Assert.True(window.GetComponentsInChildren<Text>(includeInactive: true).Any(t => t.Value.Length > 0), name + " shows no text");
        }

        Assert.True(problems.Count == 0, code + ":\n" + string.Join("\n", problems));
    }
}
