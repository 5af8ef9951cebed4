using System.Xml.Linq;

namespace BlockPuzzle;

/// <summary>
/// The saved-round document: a template whose root holds the elements ModeName, BlockData (one Row per board
/// row), ShapeInfo, Score, TotalRescueDone, TotalFreeRescueDone, PlacedBombs (Bomb elements), RemainingTime and
/// MovesCount. Elements are found by name, so their order in the template is free.
/// </summary>
public static class ProgressXml
{
    /// <summary>Used when the template resource is missing or broken, so a save never fails for that alone.</summary>
    public const string FallbackTemplate =
        "<BoardData><ModeName /><BlockData /><ShapeInfo /><Score>0</Score><TotalRescueDone>0</TotalRescueDone>" +
        "<TotalFreeRescueDone>0</TotalFreeRescueDone><PlacedBombs /><RemainingTime>0</RemainingTime><MovesCount>0</MovesCount></BoardData>";

    /// <summary>Fills the template with the round. Bombs go in only in the bomb modes, the time only in the timer modes.</summary>
    public static string Write(string? templateXml, GameMode mode, PreviousSessionData round, Action<string>? warn = null)
    {
        var doc = SafeXml.TryParse(templateXml, out var problem);
        if (doc?.Root == null)
        {
            warn?.Invoke("board template unreadable (" + problem + "), using the built-in one");
            doc = XDocument.Parse(FallbackTemplate);
        }
        var root = doc.Root!;
        Child(root, "ModeName").Value = mode.ToString();
        var blockData = Child(root, "BlockData");
        foreach (var row in round.blockGridInfo) blockData.Add(CreateXElement("Row", row));
        Child(root, "ShapeInfo").Value = round.shapeInfo;
        Child(root, "Score").Value = NumberText.Plain(round.score);
        Child(root, "TotalRescueDone").Value = NumberText.Plain(round.totalRescueDone);
        Child(root, "TotalFreeRescueDone").Value = NumberText.Plain(round.totalFreeRescueDone);
        if (ModeRules.HasBombs(mode))
        {
            var bombs = Child(root, "PlacedBombs");
            foreach (var b in round.placedBombInfo) bombs.Add(CreateBombElement(b.rowID, b.columnID, b.bombCounter));
        }
        if (ModeRules.HasTimer(mode)) Child(root, "RemainingTime").Value = NumberText.Plain(round.remainingTime);
        Child(root, "MovesCount").Value = NumberText.Plain(round.movesCount);
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    public static XElement CreateXElement(string name, string text) => new(name, text);

    public static XElement CreateBombElement(int row, int column, int counter) =>
        new("Bomb",
            new XAttribute("rowID", NumberText.Plain(row)),
            new XAttribute("columnID", NumberText.Plain(column)),
            new XAttribute("bombCounter", NumberText.Plain(counter)));

    /// <summary>
    /// Reads a saved round for <paramref name="mode"/>. Null, with the reason, when the document is not XML, names
    /// no known mode, or holds a number that does not read (a round half-restored from a damaged save is worse
    /// than a fresh one). Empty or missing number fields count as 0.
    /// </summary>
    public static PreviousSessionData? Read(string? xml, GameMode mode, out string? problem)
    {
        var doc = SafeXml.TryParse(xml, out problem);
        if (doc?.Root == null)
        {
            problem ??= "no root element";
            return null;
        }
        var root = doc.Root;
        var modeName = root.Element("ModeName")?.Value;
        if (!ModeRules.TryParseName(modeName, out var savedMode))
        {
            problem = "unknown mode name '" + modeName + "'";
            return null;
        }
        var data = new PreviousSessionData { currentMode = savedMode };
        var fault = new List<string>();

        foreach (var row in root.Element("BlockData")?.Elements("Row") ?? [])
        {
            if (row.Value.Split(',').Any(p => !NumberText.TryParseInt(p, out _))) fault.Add("grid row '" + row.Value + "'");
            data.blockGridInfo.Add(row.Value);
        }
        data.shapeInfo = root.Element("ShapeInfo")?.Value ?? "";
        if (!string.IsNullOrWhiteSpace(data.shapeInfo) && data.shapeInfo.Split(',').Any(p => !NumberText.TryParseInt(p, out _)))
            fault.Add("tray '" + data.shapeInfo + "'");

        data.score = Number(root.Element("Score")?.Value, "Score", fault);
        data.totalRescueDone = Number(root.Element("TotalRescueDone")?.Value, "TotalRescueDone", fault);
        data.totalFreeRescueDone = Number(root.Element("TotalFreeRescueDone")?.Value, "TotalFreeRescueDone", fault);
        if (ModeRules.HasBombs(mode))
        {
            foreach (var b in root.Element("PlacedBombs")?.Elements("Bomb") ?? [])
                data.placedBombInfo.Add(ConverToPlacedBombInfo(b, fault));
        }
        if (ModeRules.HasTimer(mode)) data.remainingTime = Number(root.Element("RemainingTime")?.Value, "RemainingTime", fault);
        data.movesCount = Number(root.Element("MovesCount")?.Value, "MovesCount", fault);

        if (fault.Count > 0)
        {
            problem = "unreadable " + string.Join(", ", fault);
            return null;
        }
        return data;
    }

    public static PlacedBomb ConverToPlacedBombInfo(XElement bomb) => ConverToPlacedBombInfo(bomb, null);

    private static PlacedBomb ConverToPlacedBombInfo(XElement bomb, List<string>? fault) =>
        new(Number(bomb.Attribute("rowID")?.Value, "bomb rowID", fault),
            Number(bomb.Attribute("columnID")?.Value, "bomb columnID", fault),
            Number(bomb.Attribute("bombCounter")?.Value, "bomb bombCounter", fault));

    private static int Number(string? text, string what, List<string>? fault)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (NumberText.TryParseInt(text, out var v)) return v;
        fault?.Add(what + " '" + text + "'");
        return 0;
    }

    private static XElement Child(XElement root, string name)
    {
        var e = root.Element(name);
        if (e == null)
        {
            e = new XElement(name);
            root.Add(e);
        }
        return e;
    }
}
