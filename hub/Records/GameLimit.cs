/*
 * After a JsonRecords read, data is non-null even if its key was missing.
 */
namespace VantiroMain;

/// <summary>Answer of "getgamelimit".</summary>
[Serializable]
public class GameLimit
{
    public string? code;
    public GameLimits? data;
}
