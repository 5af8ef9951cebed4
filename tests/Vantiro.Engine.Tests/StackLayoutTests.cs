/*
 * Checks the positions and sizes that stacks, dialogs and self-sizing labels get from the layout,
 * and the contrast helpers used for button inks. Most tests build a small tree on a canvas, run
 * Layout.Apply or a host frame, and compare the result with sums worked out by hand. Sizes travel
 * both ways: a box can grow to its children, and a fixed box can hand its width down to them.
 * Changes made to a child afterwards show up only after the next layout.
 */
using System.Numerics;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace Vantiro.Engine.Tests;

public class StackLayoutTests
{
    // Positions are the anchored positions the stack writes: centre-relative, y up.
    private static Vector2 At(SceneObject o) => o.RectTransform.AnchoredPosition;

    /// <summary>
    /// The column's boxes and gaps take 3 × 50 + 2 × 10 = 170, so centred ones start at 85 - 25 =
    /// 60 and go down by 60. From the start edge the first centre is 200 - 20 - 25 = 155. The row
    /// takes 320, which gives -160 + 50 = -110 when centred and -200 + 20 + 50 = -130 from the
    /// start, in steps of 110.
    /// </summary>
    [Theory]
    // axis, main align, expected centres of three 100 × 50 boxes in a 400 × 400 box with spacing 10 and padding 20
    [InlineData(LayoutAxis.Column, LayoutAlign.Center, 0f, 60f, 0f, 0f, 0f, -60f)]
    [InlineData(LayoutAxis.Column, LayoutAlign.Start, 0f, 155f, 0f, 95f, 0f, 35f)]
    [InlineData(LayoutAxis.Column, LayoutAlign.End, 0f, -35f, 0f, -95f, 0f, -155f)]
    [InlineData(LayoutAxis.Row, LayoutAlign.Center, -110f, 0f, 0f, 0f, 110f, 0f)]
    [InlineData(LayoutAxis.Row, LayoutAlign.Start, -130f, 0f, -20f, 0f, 90f, 0f)]
    public void A_stack_lists_its_children_in_order(LayoutAxis axis, LayoutAlign align, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var stack = UIFactory.Stack(canvas.Object, "stack", axis, spacing: 10, padding: new Padding(20), size: new Vector2(400, 400), mainAlign: align);
        // The far-off offset must be overwritten by the stack; a box the layout missed would stay
        // at 999.
        var boxes = Enumerable.Range(0, 3).Select(i => UIFactory.Panel(stack.Object, $"b{i}", new Vector2(100, 50), offset: new Vector2(999, 999))).ToArray();
        Layout.Apply();
        Assert.Equal(new Vector2(x0, y0), At(boxes[0]));
        Assert.Equal(new Vector2(x1, y1), At(boxes[1]));
        Assert.Equal(new Vector2(x2, y2), At(boxes[2]));
    }

    [Fact]
    public void Hidden_stretched_and_ignored_children_take_no_room()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        // No size is given, so the column takes its size from the children it lists.
        var col = UIFactory.Column(canvas.Object, "col", spacing: 10);
        UIFactory.FullPanel(col.Object, "background", Color.Black);
        var a = UIFactory.Panel(col.Object, "a", new Vector2(200, 100));
        var hidden = UIFactory.Panel(col.Object, "hidden", new Vector2(200, 100));
        hidden.SetActive(false);
        var badge = UIFactory.Panel(col.Object, "badge", new Vector2(30, 30), offset: new Vector2(90, 40));
        // An ignored child stays where its offset put it and adds nothing to the column's size.
        badge.AddComponent<LayoutItem>().Ignore = true;
        var b = UIFactory.Panel(col.Object, "b", new Vector2(300, 60));
        Layout.Apply();
        // The column grows to its two listed children: 300 wide, 100 + 10 + 60 high.
        Assert.Equal(new Vector2(300, 170), col.RectTransform!.Size);
        // The top edge is at 170 / 2 = 85, so a sits at 85 - 50 = 35 and b at -85 + 30 = -55.
        Assert.Equal(new Vector2(0, 35), At(a));
        Assert.Equal(new Vector2(0, -55), At(b));
        Assert.Equal(new Vector2(90, 40), At(badge));

        hidden.SetActive(true);
        Layout.Apply();
        // The shown panel adds its height and one more gap: 170 + 100 + 10 = 280.
        Assert.Equal(new Vector2(300, 280), col.RectTransform.Size);
    }

    [Fact]
    public void Flex_children_share_the_space_left_over()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var row = UIFactory.Row(canvas.Object, "row", spacing: 0, size: new Vector2(600, 80));
        var icon = UIFactory.Panel(row.Object, "icon", new Vector2(80, 80));
        UIFactory.Spacer(row.Object, flex: 1);
        var value = UIFactory.Panel(row.Object, "value", new Vector2(120, 80));
        Layout.Apply();
        // The spacer takes 600 - 80 - 120 = 400, which pushes the two panels to the edges: -300 +
        // 40 = -260 and 300 - 60 = 240.
        Assert.Equal(new Vector2(-260, 0), At(icon));
        Assert.Equal(new Vector2(240, 0), At(value));

        // A sibling that grows takes its room back from the flexible child.
        value.RectTransform.SetSize(220, 80);
        Layout.Apply();
        // With value at 220 the spacer shrinks to 300, so value's centre moves to 300 - 110 = 190
        // while icon stays put.
        Assert.Equal(new Vector2(190, 0), At(value));
        Assert.Equal(new Vector2(-260, 0), At(icon));
    }

    [Fact]
    public void A_dialog_grows_to_its_texts_and_buttons_and_buttons_keep_the_smallest_target()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var theme = Theme.Default with { Spacing = 20, PanelPadding = 30 };
        var dialog = UIFactory.Dialog(canvas.Object, "dialog", 500, theme: theme);
        var title = UIFactory.Label(dialog.Object, "title", "Paused", 40, theme: theme);
        var tiny = UIFactory.Button(dialog.Object, "tiny", "x", new Vector2(30, 30), theme: theme);
        Layout.Apply();
        var titleSize = title.RectTransform!.Size;
        Assert.True(titleSize.X > 40 && titleSize.Y >= 40, $"the title grew to its text: {titleSize}");
        // The button asked for 30 × 30 but is raised to the smallest target size in both
        // directions.
        Assert.Equal(new Vector2(60, 60), tiny.RectTransform!.Size);
        // The width stays as given; the height is padding, title, gap, button, padding, which
        // comes to the title's height plus 140.
        Assert.Equal(new Vector2(500, 30 + titleSize.Y + 20 + 60 + 30), dialog.RectTransform!.Size);

        // A longer text grows the window on the next layout.
        title.Value = "Paused\nfor a while";
        Layout.Apply();
        Assert.True(dialog.RectTransform.Size.Y > 30 + titleSize.Y + 20 + 60 + 30);
    }

    [Fact]
    public void A_tween_on_a_placed_child_is_not_undone_until_the_layout_changes()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var col = UIFactory.Column(canvas.Object, "col", spacing: 0);
        var a = UIFactory.Panel(col.Object, "a", new Vector2(100, 100));
        var b = UIFactory.Panel(col.Object, "b", new Vector2(100, 100));
        host.Step();
        Assert.Equal(new Vector2(0, -50), At(b));
        // Only x differs from the placed position, so a layout that rewrote it each frame would
        // bring it back to 0.
        b.RectTransform.AnchoredPosition = new Vector2(40, -50);   // as a shake would
        host.Step(3);
        Assert.Equal(new Vector2(40, -50), At(b));
        // Hiding the sibling changes the layout, so b is placed again: as the only listed child it
        // goes to the centre and loses the 40.
        a.SetActive(false);
        host.Step();
        Assert.Equal(Vector2.Zero, At(b));
    }

    /// <summary>
    /// The last argument of Assert.Equal is a number of decimals, so ratios are compared after
    /// rounding to one: 2.56 counts as 2.6. Equal colours give the lowest ratio, 1, and black with
    /// white the highest, 21.
    /// </summary>
    [Theory]
    // foreground, background, expected ratio (rounded to 0.01)
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#FFFFFF", "#18B4A8", 2.56f)]
    [InlineData("#FFFFFF", "#0E7A72", 5.19f)]
    [InlineData("#777777", "#777777", 1f)]
    public void Contrast_is_measured_as_the_accessibility_guidelines_do(string fg, string bg, float expected) =>
        Assert.Equal(expected, Contrast.Ratio(Color.Hex(fg), Color.Hex(bg)), 1);

    /// <summary>
    /// No single ink would do: white reaches only 2.56 on #18B4A8 and 1 on white, so InkOn has to
    /// choose by the fill. 4.5 is the WCAG minimum for text of normal size.
    /// </summary>
    [Fact]
    public void Button_labels_take_the_ink_that_reads_on_their_fill()
    {
        var t = Theme.Default;
        foreach (var fill in new[] { t.Accent, t.Secondary, t.Danger, Color.Hex("#FFC94A"), Color.Hex("#18B4A8"), Color.White })
            Assert.True(Contrast.Ratio(t.InkOn(fill), fill) >= 4.5f, $"{fill}");
    }

    [Fact]
    public void A_text_that_keeps_its_width_wraps_and_grows_in_height()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var col = UIFactory.Column(canvas.Object, "col", size: new Vector2(300, 600));
        col.FillCross = true;
        var text = UIFactory.Label(col.Object, "body", "one two three four five six seven eight nine ten", 30);
        // With its own width switched off the label takes the 300 that FillCross hands it, and
        // only its height still follows the text. Otherwise it would size itself to the text's
        // width.
        text.GetComponent<AutoSize>()!.Width = false;
        Layout.Apply();
        var size = text.RectTransform!.Size;
        Assert.Equal(300, size.X);
        Assert.True(size.Y >= 3 * 30, $"wrapped onto several lines: {size}");
    }

    [Fact]
    public void A_width_handed_down_through_two_boxes_reaches_the_text_in_one_layout()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var row = UIFactory.Row(canvas.Object, "row", spacing: 0, size: new Vector2(400, 100));
        var words = UIFactory.Column(row.Object, "words", spacing: 0);
        words.FillCross = true;
        // The column must not size itself to its text, since its width is to come from the row:
        // Flex gives it what the badge leaves, 400 - 100 = 300.
        words.GetComponent<AutoSize>()!.Width = false;
        words.Object.AddComponent<LayoutItem>().Flex = 1;
        UIFactory.Panel(row.Object, "badge", new Vector2(100, 50));
        var text = UIFactory.Label(words.Object, "text", "a line long enough to wrap twice in three hundred", 30);
        text.GetComponent<AutoSize>()!.Width = false;
        // One call has to do it all: the width goes down from row to column to text, the text
        // wraps at it, and the resulting height goes back up to the column. Measuring the text
        // before its width is known would give a wrong height.
        Layout.Apply();
        Assert.Equal(300, words.RectTransform!.Size.X);
        Assert.Equal(300, text.RectTransform!.Size.X);
        Assert.Equal(text.RectTransform.Size.Y, words.RectTransform.Size.Y);
        Assert.True(text.RectTransform.Size.Y >= 2 * 30, $"wrapped at the handed-down width: {text.RectTransform.Size}");
    }
}
