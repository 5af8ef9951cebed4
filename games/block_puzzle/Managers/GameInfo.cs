/*
 * Copies the review address set on the instance to a static field at start, where other code can
 * read it without the instance.
 */
using Vantiro.Engine;

namespace BlockPuzzle;

public sealed class GameInfo : Singleton<GameInfo>
{
    public string ReviewURL_Google = "";

    public static string ReviewURL = "";

    static GameInfo() => Runtime.RegisterStaticReset(() => ReviewURL = "");

    protected override void OnStart() => ReviewURL = ReviewURL_Google;
}
