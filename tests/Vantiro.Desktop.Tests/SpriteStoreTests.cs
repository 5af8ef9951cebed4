/*
 * Checks SpriteStore against a real temporary folder. Each call of Store makes a new store over
 * the same folder, which is how the tests imitate a later run of the program. Save writes
 * rasterised pixels and flushes, Load asks for them back, and the rasteriser's output is the
 * reference. What the store logs is collected, so a test can also demand silence or a single line.
 */
using Vantiro.Desktop.Rendering;
using Vantiro.Engine;
using Color = Vantiro.Engine.Color;

namespace Vantiro.Desktop.Tests;

/// <summary>Big sprites' pixels kept on disk between runs: found again only for the same look and size, never trusted when damaged.</summary>
public sealed class SpriteStoreTests : IDisposable
{
    private const int W = 200, H = 100;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder and
    /// log.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vantiro-sprite-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    private static Sprite Card(float bevel = 0.1f) =>
        new("card", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#2A3A5C"), GradientBottom = Color.Hex("#1A2238"), Bevel = bevel, Shine = true };

    private static int Bytes => SpriteRasterizer.Rasterize(Card(), W, H).Length;

    /// <summary>
    /// The lock keeps the list intact should the store log from another thread.
    /// </summary>
    private SpriteStore Store(long limit = SpriteStore.DefaultLimit) => new(_dir, line => { lock (_log) _log.Add(line); }, limit);

    private static byte[]? Load(SpriteStore store, Sprite sprite, int w = W, int h = H)
    {
        // The buffer gets the exact length for this sprite and size; null means that the store had
        // no usable pixels.
        var buffer = new byte[SpriteRasterizer.Rasterize(sprite, w, h).Length];
        return store.TryLoad(sprite, w, h, buffer) ? buffer : null;
    }

    private static void Save(SpriteStore store, Sprite sprite, int w = W, int h = H)
    {
        store.Save(sprite, w, h, SpriteRasterizer.Rasterize(sprite, w, h));
        // The flush comes before any other store looks in the folder, so the file is there to be
        // found.
        store.Flush();
    }

    [Fact]
    public void Pixels_come_back_for_an_equal_looking_sprite_of_a_later_run_and_only_for_it()
    {
        Save(Store(), Card());

        var later = Store();
        Assert.Equal(SpriteRasterizer.Rasterize(Card(), W, H), Load(later, Card()));   // a new object: another Id, same look
        Assert.Null(Load(later, Card(bevel: 0.2f)));
        Assert.Null(Load(later, Card(), W, H + 1));
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_file_is_not_used_and_a_blocked_folder_only_turns_the_store_off()
    {
        Save(Store(), Card());
        var file = Assert.Single(Directory.GetFiles(_dir));
        // One byte fewer than these pixels need, so the length alone gives the damage away.
        File.WriteAllBytes(file, new byte[Bytes - 1]);
        Assert.Null(Load(Store(), Card()));

        // A file where the folder should be: nothing thrown, one line, sprites rasterised as before.
        Directory.Delete(_dir, recursive: true);
        File.WriteAllText(_dir, "");
        var blocked = Store();
        Save(blocked, Card());
        Assert.Null(Load(blocked, Card()));
        Assert.Contains(_log, l => l.StartsWith("Sprite store: ", StringComparison.Ordinal));
        // Both the save and the load met the blocked folder, yet only one line was logged.
        Assert.Single(_log);
    }

    [Fact]
    public void A_start_keeps_the_folder_under_its_limit_newest_first_and_drops_left_over_temporary_files()
    {
        Directory.CreateDirectory(_dir);
        var names = new[] { "old.rgba", "mid.rgba", "new.rgba" };
        for (var i = 0; i < names.Length; i++)
        {
            var path = Path.Combine(_dir, names[i]);
            File.WriteAllBytes(path, new byte[1000]);
            // The files are 10, 9 and 8 minutes old. Together they take 3000 bytes, and the limit
            // of 2500 leaves room for the newest two.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(i - 10));
        }
        File.WriteAllBytes(Path.Combine(_dir, "cut.rgba.tmp"), new byte[10]);

        Store(limit: 2500).Flush();

        // Sorted, because GetFiles promises no order.
        Assert.Equal(["mid.rgba", "new.rgba"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    public void Dispose()
    {
        // The blocked-folder test leaves a file at this path instead of a folder.
        if (File.Exists(_dir)) File.Delete(_dir);
        else if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
