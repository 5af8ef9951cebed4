/*
 * Writes through the static Log, with and without a source, and reads the entries back from the
 * host's platform.
 */
using Vantiro.Engine.Hosting;

namespace Vantiro.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Lines_are_kept_as_written_with_the_source_apart()
    {
        using var host = new HeadlessHost();
        Log.For("APIManager").Info("Login Success");
        Log.For("BlockPuzzle").Warning("Game Over");
        Log.Error("Scene 'x' is not in the build list.");

        Assert.Equal(
            [(LogLevel.Info, "APIManager", "Login Success"), (LogLevel.Warning, "BlockPuzzle", "Game Over"),
             (LogLevel.Error, null, "Scene 'x' is not in the build list.")],
            host.Platform.LogEntries);
        // The plain lines drop the source and put the level in front for the warning and the
        // error, but not for info.
        Assert.Equal(["Login Success", "WARNING: Game Over", "ERROR: Scene 'x' is not in the build list."], host.Platform.LogLines);
    }
}
