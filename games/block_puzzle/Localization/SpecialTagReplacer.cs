namespace BlockPuzzle;

/// <summary>A placeholder in a localised text and the value that replaces it.</summary>
public sealed class SpecialTagReplacer(string specialTag, string replaceValue)
{
    public string specialTag = specialTag;
    public string replaceValue = replaceValue;
}
