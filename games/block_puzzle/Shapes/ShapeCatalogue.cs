namespace BlockPuzzle;

/// <summary>
/// The two shape lists. Weights keep rounds going: small shapes come often, the 3 × 3 square and the large
/// corners rarely. The plus list holds everything of the basic list and adds the harder shapes.
/// </summary>
public static class ShapeCatalogue
{
    //  id  colour  weight  cells ('#' cell, '.' gap, '/' next row)
    private static readonly ShapeDefinition[] Basic =
    [
        new( 0, 1,  6, "#"),                  // single cell
        new( 1, 2,  8, "##"),                 // line of 2
        new( 2, 2,  8, "#/#"),
        new( 3, 3,  7, "###"),                // line of 3
        new( 4, 3,  7, "#/#/#"),
        new( 5, 4,  5, "####"),               // line of 4
        new( 6, 4,  5, "#/#/#/#"),
        new( 7, 5,  3, "#####"),              // line of 5
        new( 8, 5,  3, "#/#/#/#/#"),
        new( 9, 6,  8, "##/##"),              // square 2 × 2
        new(10, 7,  1, "###/###/###"),        // square 3 × 3
        new(11, 1,  6, "##/#."),              // small corner, four turns
        new(12, 1,  6, "##/.#"),
        new(13, 1,  6, ".#/##"),
        new(14, 1,  6, "#./##"),
        new(15, 4,  2, "###/#../#.."),        // large corner, four turns
        new(16, 4,  2, "###/..#/..#"),
        new(17, 4,  2, "..#/..#/###"),
        new(18, 4,  2, "#../#../###"),
        new(19, 6,  4, "###/.#."),            // T, four turns
        new(20, 6,  4, ".#/##/.#"),
        new(21, 6,  4, ".#./###"),
        new(22, 6,  4, "#./##/#."),
    ];

    private static readonly ShapeDefinition[] Harder =
    [
        new(23, 7,  2, ".#./###/.#."),        // plus sign
        new(24, 2,  3, "#./#./##"),           // long corner, four turns
        new(25, 2,  3, "###/#.."),
        new(26, 2,  3, "##/.#/.#"),
        new(27, 2,  3, "..#/###"),
        new(28, 3,  3, "##./.##"),            // zigzags, lying and standing
        new(29, 3,  3, ".##/##."),
        new(30, 3,  3, ".#/##/#."),
        new(31, 3,  3, "#./##/.#"),
    ];

    /// <summary>Shapes of CLASSIC, TIMED and BLAST.</summary>
    public static readonly IReadOnlyList<ShapeDefinition> shapeBlockList = Basic;

    /// <summary>Shapes of ADVANCE and CHALLENGE.</summary>
    public static readonly IReadOnlyList<ShapeDefinition> shapeBlockList_Plus = [.. Basic, .. Harder];

    public static IReadOnlyList<ShapeDefinition> ForMode(GameMode mode) =>
        ModeRules.UsesPlusShapes(mode) ? shapeBlockList_Plus : shapeBlockList;
}
