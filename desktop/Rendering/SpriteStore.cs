using System.Runtime.InteropServices;
using System.IO.Hashing;
using Vantiro.Engine;
using Vantiro.Engine.Storage;
using Color = Vantiro.Engine.Color;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// Big sprites' pixels kept on disk between runs, so a scene's first frame (the sign-in screen's above all) reads
/// them instead of rasterising them again. A file is named by a digest of everything the pixels depend on: the
/// sprite's look, the size, and the build of the rasteriser (a new build starts an empty set). Files are written
/// through <see cref="AtomicFile"/>, so a crash leaves no half file; a file of the wrong length is ignored. The
/// folder is kept under a limit (48 MiB) at each start, oldest files first. Any disk error only turns the
/// store off for the run: the sprites are then rasterised as before.
/// </summary>
public sealed unsafe class SpriteStore
{
    /// <summary>Sprites smaller than this (in pixels) rasterise faster than they read.</summary>
    public const long MinPixels = 1 << 13;
    public const long DefaultLimit = 48L << 20;

    private static readonly byte[] Build = typeof(SpriteStore).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    private readonly string _folder;
    private readonly Action<string> _log;
    private volatile bool _off;
    private Task _writes = Task.CompletedTask;
    private readonly Lock _gate = new();

    private readonly long _limit;

    public SpriteStore(string folder, Action<string> log, long limit = DefaultLimit)
    {
        _folder = folder;
        _log = log;
        _limit = limit;
        // Trimming reads the whole folder: off the window thread.
        _writes = Task.Run(Trim);
    }

    public string Folder => _folder;

    /// <summary>Whether a sprite of this size is worth keeping.</summary>
    public static bool Worth(int width, int height) => (long)width * height >= MinPixels;

    /// <summary>Reads the pixels of <paramref name="sprite"/> at this size into <paramref name="into"/>, which they fill exactly; false when there are none.</summary>
    public bool TryLoad(Sprite sprite, int width, int height, Span<byte> into)
    {
        var bytes = into.Length;
        if (_off) return false;
        var path = PathOf(sprite, width, height);
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read);
            if (RandomAccess.GetLength(file) != bytes) return false;
            var read = 0;
            while (read < bytes)
            {
                var n = RandomAccess.Read(file, into[read..], read);
                if (n <= 0) return false;
                read += n;
            }
            return true;
        }
        catch (FileNotFoundException) { return false; }
        catch (DirectoryNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnOff("reading", e);
            return false;
        }
    }

    /// <summary>Keeps a copy of the pixels; written on the thread pool, one file after another.</summary>
    public void Save(Sprite sprite, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (_off) return;
        var path = PathOf(sprite, width, height);
        // Native, so a big sprite's copy is no managed garbage.
        var bytes = pixels.Length;
        var copy = (byte*)NativeMemory.Alloc((nuint)bytes);
        pixels.CopyTo(new Span<byte>(copy, bytes));
        lock (_gate) _writes = _writes.ContinueWith(_ => Write(path, (IntPtr)copy, bytes), TaskScheduler.Default);
    }

    /// <summary>Waits for the files still being written (tests, closing).</summary>
    public void Flush()
    {
        Task writes;
        lock (_gate) writes = _writes;
        writes.Wait();
    }

    private void Write(string path, IntPtr pixels, int bytes)
    {
        try
        {
            if (_off) return;
            AtomicFile.Write(path, new ReadOnlySpan<byte>((void*)pixels, bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { TurnOff("writing", e); }
        finally { NativeMemory.Free((void*)pixels); }
    }

    private void Trim()
    {
        try
        {
            if (!Directory.Exists(_folder)) return;
            var files = new DirectoryInfo(_folder).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).ToList();
            long total = 0;
            foreach (var f in files)
            {
                total += f.Length;
                // Left-over temporary files and what is over the limit go.
                if (total > _limit || f.Name.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)) f.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { TurnOff("tidying", e); }
    }

    private void TurnOff(string doing, Exception e)
    {
        if (_off) return;
        _off = true;
        _log($"Sprite store: {doing} '{_folder}' failed ({e.GetType().Name}: {e.Message}); sprites are rasterised each run.");
    }

    private string PathOf(Sprite sprite, int width, int height) => Path.Combine(_folder, Convert.ToHexStringLower(Key(sprite, width, height)) + ".rgba");

    /// <summary>A digest of what the pixels depend on; equal for equal-looking sprites of different runs.</summary>
    public static byte[] Key(Sprite s, int width, int height)
    {
        using var data = new MemoryStream(128);
        using (var w = new BinaryWriter(data, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            void C(Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
            w.Write(Build);
            w.Write(width); w.Write(height); w.Write((int)s.Shape);
            C(s.Fill);
            w.Write(s.GradientBottom.HasValue);
            C(s.GradientBottom ?? default);
            w.Write(s.CornerRadius); w.Write(s.OutlineWidth);
            C(s.OutlineColor);
            w.Write(s.Bevel); w.Write(s.Shine); w.Write(s.Sides); w.Write(s.InnerRatio);
            var points = s.Points ?? [];
            w.Write(points.Count);
            foreach (var p in points) { w.Write(p.X); w.Write(p.Y); }
        }
        return XxHash128.Hash(data.GetBuffer().AsSpan(0, (int)data.Length));
    }
}
