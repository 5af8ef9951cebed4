using Vantiro.Engine;

namespace BlockPuzzle;

/// <summary>A language offered by the language window.</summary>
public sealed class Langauge
{
    public string LanguageName = "";
    public string LangaugeCode = "";
    public Sprite? imgFlag;
    public bool isAvailable = true;
}
