/*
 * Checks that ProgressXml.Write and ProgressXml.Read agree on what a saved round holds in a given
 * game mode, and that unreadable text gives null with a reason, not a half-filled round. The write
 * tests put a PreviousSessionData from Round into the template, then inspect the result as raw
 * XML, as the object read back, or both. The refusal tests pass literal XML straight to Read. The
 * tests share no state that changes, so they can run in any order.
 */
using System.Xml.Linq;
using BlockPuzzle;

namespace Vantiro.BlockPuzzle.Tests.Logic;

public class ProgressXmlTests
{
    /// <summary>
    /// Loaded once from the test output folder. If the file is not copied there, the tests that use
    /// it fail with a type initialization error, not with an assertion.
    /// </summary>
    private static readonly string Template = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "block_puzzle", "BoardTemplate.xml"));

    /// <summary>
    /// Each row is a comma-joined run of -1 cells, so Round(10, 9) gives ten strings of nine
    /// entries. Fields not set here keep their class defaults, and a test sets what it checks.
    /// </summary>
    private static PreviousSessionData Round(int rows = 8, int columns = 8) => new()
    {
        blockGridInfo = Enumerable.Range(0, rows).Select(_ => string.Join(",", Enumerable.Repeat(-1, columns))).ToList(),
        shapeInfo = "3,7,1",
    };

    [Fact]
    public void A_classic_round_reads_back_as_written_without_bombs_or_time()
    {
        var round = Round();
        round.score = 42;
        round.movesCount = 9;
        round.totalRescueDone = 1;
        round.totalFreeRescueDone = 2;
        round.remainingTime = 33;
        // The bomb and the 33 seconds above are set so that the test can prove classic mode drops
        // them; left at their defaults, the checks below would pass without proving anything.
        round.placedBombInfo.Add(new PlacedBomb(1, 1, 5));

        var xml = ProgressXml.Write(Template, GameMode.CLASSIC, round);
        var back = ProgressXml.Read(xml, GameMode.CLASSIC, out var problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal(GameMode.CLASSIC, back.currentMode);
        Assert.Equal(8, back.blockGridInfo.Count);
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1", back.blockGridInfo[0]);
        Assert.Equal("3,7,1", back.shapeInfo);
        Assert.Equal((42, 9, 1, 2), (back.score, back.movesCount, back.totalRescueDone, back.totalFreeRescueDone));
        Assert.Empty(back.placedBombInfo);          // not a bomb mode: not written, not read
        Assert.Equal(0, back.remainingTime);        // not a timer mode
        // The PlacedBombs element itself has to stay in the file, just without children; if it
        // were missing, Element would return null and this line would throw.
        Assert.Empty(XDocument.Parse(xml).Root!.Element("PlacedBombs")!.Elements());
    }

    [Fact]
    public void Challenge_saves_bombs_as_attributes_and_the_whole_seconds_left()
    {
        // Unequal sides make a swap of rows and columns visible in the two GridIds checks at the
        // end.
        var round = Round(rows: 10, columns: 9);
        round.placedBombInfo.Add(new PlacedBomb(2, 5, 4));
        round.remainingTime = 17;

        var xml = ProgressXml.Write(Template, GameMode.CHALLENGE, round);

        // The string casts below give null for a missing attribute, so a renamed attribute shows
        // up as a failed comparison.
        var bomb = XDocument.Parse(xml).Root!.Element("PlacedBombs")!.Element("Bomb")!;
        Assert.Equal(("2", "5", "4"), ((string)bomb.Attribute("rowID")!, (string)bomb.Attribute("columnID")!, (string)bomb.Attribute("bombCounter")!));
        var back = ProgressXml.Read(xml, GameMode.CHALLENGE, out _)!;
        Assert.Equal((2, 5, 4), (back.placedBombInfo[0].rowID, back.placedBombInfo[0].columnID, back.placedBombInfo[0].bombCounter));
        Assert.Equal(17, back.remainingTime);
        Assert.Equal(10, back.GridIds().Count);
        Assert.Equal(9, back.GridIds()[0].Length);
    }

    [Fact]
    public void A_broken_template_still_gives_a_readable_save()
    {
        var warnings = new List<string>();
        var xml = ProgressXml.Write("<oops", GameMode.TIMED, Round(), warnings.Add);
        Assert.Single(warnings);
        Assert.NotNull(ProgressXml.Read(xml, GameMode.TIMED, out _));
    }

    [Theory]
    // stored text that must give a fresh round
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<BoardData><ModeName>CLASSIC</ModeName>")]                                  // cut off
    [InlineData("<BoardData><ModeName>ZEN</ModeName></BoardData>")]                         // unknown mode
    [InlineData("<BoardData><ModeName>1</ModeName></BoardData>")]                           // a number is not a mode name
    [InlineData("<BoardData><ModeName>CLASSIC</ModeName><Score>12a</Score></BoardData>")]
    [InlineData("<BoardData><ModeName>CLASSIC</ModeName><BlockData><Row>1,x,-1</Row></BlockData></BoardData>")]
    [InlineData("<BoardData><ModeName>CLASSIC</ModeName><ShapeInfo>3,seven</ShapeInfo></BoardData>")]
    [InlineData("<BoardData><ModeName>BLAST</ModeName><PlacedBombs><Bomb rowID='a' columnID='1' bombCounter='3'/></PlacedBombs></BoardData>")]
    [InlineData("<!DOCTYPE d [<!ENTITY e '5'>]><BoardData><ModeName>CLASSIC</ModeName><Score>&e;</Score></BoardData>")]
    public void Broken_saves_are_refused_with_a_reason(string stored)
    {
        Assert.Null(ProgressXml.Read(stored, GameMode.BLAST, out var problem));
        // The wording of the reason is free, but it may not be blank.
        Assert.False(string.IsNullOrWhiteSpace(problem));
    }

    [Fact]
    public void Empty_or_missing_fields_read_as_zero()
    {
        // Score is present but empty and the other fields are absent; both read as 0, an empty
        // string or an empty list. Text that is present but malformed, such as 12a, refuses the
        // whole save instead.
        var back = ProgressXml.Read("<BoardData><ModeName>TIMED</ModeName><Score /></BoardData>", GameMode.TIMED, out var problem);
        Assert.Null(problem);
        Assert.Equal((0, 0, 0, ""), (back!.score, back.remainingTime, back.movesCount, back.shapeInfo));
        Assert.Empty(back.blockGridInfo);
    }
}
