/*
 * Covers how shapes reach the tray: drawing from a weighted bag, closing up and refilling the
 * slots, saving the tray as text, and the limits that the two shape catalogues must keep. The bag
 * tests use small hand-made weights and a seeded random source, and compare counts or sorted ids,
 * so they do not depend on the order dealt. The tray test feeds the result of the planned moves
 * into the refill rule, because what gets dealt depends on the slots left empty after closing up.
 */
using BlockPuzzle;

namespace Vantiro.BlockPuzzle.Tests.Logic;

public class ShapeRulesTests
{
    /// <summary>
    /// The shapes share the one-cell pattern and differ in id and weight. The second argument is a
    /// factory for the random source; its fixed seed makes a run repeatable.
    /// </summary>
    private static ShapeBag Bag(params (int Id, int Weight)[] shapes) =>
        new(shapes.Select(s => new ShapeDefinition(s.Id, 1, s.Weight, "#")).ToList(), () => new Random(7).Next);

    [Fact]
    public void A_bag_deals_each_shape_by_weight_before_it_starts_again()
    {
        var bag = Bag((1, 1), (2, 1), (3, 2));
        // Four draws equal the sum of the weights, 1 + 1 + 2, so they empty exactly one bag. The
        // result is sorted before comparing because the bag is shuffled.
        var first = Enumerable.Range(0, 4).Select(_ => bag.TakeNext()!.Value).ToList();
        Assert.Equal([1, 2, 3, 3], first.Order());

        Assert.Empty(bag.shapeBlockProbabilityPool);
        Assert.NotNull(bag.TakeNext());                       // the fifth starts a new bag
        // The new bag held four entries and one has just been taken.
        Assert.Equal(3, bag.shapeBlockProbabilityPool.Count);
    }

    [Fact]
    public void A_weight_of_zero_keeps_a_shape_out()
    {
        var bag = Bag((1, 0), (2, 3));
        Assert.All(Enumerable.Range(0, 30).Select(_ => bag.TakeNext()), id => Assert.Equal(2, id));
        // With no positive weight there is nothing to fill a bag with, and the answer is null, not
        // an endless refill.
        Assert.Null(Bag((1, 0)).TakeNext());
    }

    [Fact]
    public void Shuffle_draws_over_the_shrinking_unshuffled_part()
    {
        var draws = new List<int>();
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        // Returning 0 swaps the first item with the last unshuffled one each time: abcd becomes
        // dbca, then cbda, then bcda. A range of 1 is not drawn, since a single item has nowhere
        // to go.
        list.Shuffle(n => { draws.Add(n); return 0; });

        Assert.Equal([4, 3, 2], draws);
        Assert.Equal("bcda", string.Concat(list));
    }

    [Theory]
    // slots ('#' holds a shape), keep filled always, moves after compaction, slots dealt into afterwards
    [InlineData(".##", false, "1>0 2>1", "")]      // classic: close up, deal nothing
    [InlineData("...", false, "", "0 1 2")]        // classic: empty tray, deal three
    [InlineData(".##", true, "1>0 2>1", "2")]      // blast: close up, deal one into the last slot
    [InlineData("#.#", false, "2>1", "")]
    [InlineData(".#.", false, "1>0", "")]          // restored tray -1,5,-1 in classic
    [InlineData("#..", true, "", "1 2")]
    [InlineData("..#.#", true, "2>0 4>1", "2 3 4")]
    public void Tray_compaction_and_refill(string slots, bool keepFilled, string moves, string deals)
    {
        var occupied = slots.Select(c => c == '#').ToArray();
        var plan = TrayRules.ReorderMoves(occupied);
        Assert.Equal(moves, string.Join(" ", plan.Select(m => $"{m.From}>{m.To}")));

        // The moves must run in the planned order, because one may land in a slot that an earlier
        // one freed: for .## the move 2>1 needs 1>0 to have emptied slot 1.
        foreach (var (from, to) in plan) (occupied[to], occupied[from]) = (true, false);
        // Without keepFilled, one remaining shape is enough to stop the deal, and an empty tray
        // gets all its slots filled. With it, each empty slot is dealt into.
        Assert.Equal(deals, string.Join(" ", TrayRules.SlotsToDeal(occupied, keepFilled)));
    }

    [Theory]
    // saved tray text, slots, shape id per slot (-1 empty) or null when unreadable
    [InlineData("4,-1,7", 3, new[] { 4, -1, 7 })]
    [InlineData("-1,5,-1", 3, new[] { -1, 5, -1 })]
    [InlineData("5", 3, new[] { 5, -1, -1 })]           // fewer parts: the rest stay empty
    [InlineData("1,2,3,4", 3, new[] { 1, 2, 3 })]       // more parts than slots: dropped
    [InlineData("", 3, new[] { -1, -1, -1 })]
    [InlineData("-7,2,x", 3, null)]
    public void Saved_tray_text(string text, int slotCount, int[]? expected) =>
        Assert.Equal(expected, TrayRules.ParseTrayText(text, slotCount));

    [Fact]
    public void Tray_text_writes_minus_one_for_empty_slots() =>
        Assert.Equal("4,-1,7", TrayRules.FormatTrayText([4, null, 7]));

    [Fact]
    public void Both_catalogues_are_sound()
    {
        foreach (var list in new[] { ShapeCatalogue.shapeBlockList, ShapeCatalogue.shapeBlockList_Plus })
        {
            Assert.Equal(list.Count, list.Select(s => s.BlockID).Distinct().Count());
            Assert.Equal(list.Count, list.Select(s => s.Pattern).Distinct().Count());
            Assert.Contains(list, s => s.spawnProbability >= 1);
            Assert.All(list, s =>
            {
                Assert.InRange(s.spawnProbability, 1, 10);
                Assert.InRange(s.Colour, 1, 7);
                Assert.True(s.Width <= 5 && s.Height <= 5, s.Pattern);
                Assert.True(IsEdgeConnected(s.Cells), "cells of " + s.Pattern + " must touch by an edge");
            });
        }
        // A shape in the basic list has to be in the larger one too, and the next line demands
        // that the larger list has extra shapes of its own.
        Assert.All(ShapeCatalogue.shapeBlockList, s => Assert.Contains(s, ShapeCatalogue.shapeBlockList_Plus));
        Assert.True(ShapeCatalogue.shapeBlockList_Plus.Count > ShapeCatalogue.shapeBlockList.Count);

        // The 3 × 3 square is the rarest shape of the basic list.
        var square = ShapeCatalogue.shapeBlockList.Single(s => s.Cells.Count == 9);
        Assert.Equal(ShapeCatalogue.shapeBlockList.Min(s => s.spawnProbability), square.spawnProbability);
    }

    /// <summary>
    /// Flood fill from the first cell: the shape is connected if the fill reaches as many cells as
    /// the list holds. For (0,0) and (1,1) it stops at one of two and gives false. The list must
    /// not be empty, and a duplicate cell would also give false.
    /// </summary>
    private static bool IsEdgeConnected(IReadOnlyList<(int Row, int Column)> cells)
    {
        var seen = new HashSet<(int, int)> { cells[0] };
        var todo = new Stack<(int Row, int Column)>([cells[0]]);
        while (todo.Count > 0)
        {
            var (r, c) = todo.Pop();
            foreach (var n in new[] { (r + 1, c), (r - 1, c), (r, c + 1), (r, c - 1) })
                if (cells.Contains(n) && seen.Add(n)) todo.Push(n);
        }
        return seen.Count == cells.Count;
    }
}
