using Raylib_cs;

namespace Vantiro.Desktop.Text;

/// <summary>
/// The faces text is drawn with, and the background builds that replace them. <see cref="BeginLoad"/> finds the
/// fonts and rasterises the first set on the thread pool while the window opens, with the content folder's
/// characters (CJK texts among them) in a second build taken as soon as a text needs it; <see cref="Load"/>
/// uploads. Characters first seen at run time join the set and the smaller faces are rebuilt at most every
/// <see cref="RebuildInterval"/> seconds; the largest face is built on its own thread with only the characters big
/// text has asked for. Uploads and the faces themselves are the window thread's.
/// </summary>
public sealed unsafe class AtlasScheduler : IDisposable
{
    public static readonly int[] Sizes = [24, 48, 96];
    public const double RebuildInterval = 3.0;

    private readonly Action<string> _log;
    private readonly CodepointSet _set;
    // Paths only: each build reads the files and frees them after (megabytes with a CJK font), since builds are few.
    private FontChoice _fonts = FontChoice.BuiltIn;
    private FontFace[] _faces = [];
    private int _builtVersion = -1;
    private Task<(int[] Codepoints, CpuFace?[] Faces)>? _loading;
    private Task<(int[] Codepoints, CpuFace?[] Faces)>? _content;
    private HashSet<int> _first = new();
    private Task<(CpuFace Face, HashSet<int> Requested)?>? _largest;
    // Characters the largest face is made for: ASCII, and what big text has asked for since.
    private readonly HashSet<int> _large = new(Enumerable.Range(0x20, 0x7F - 0x20));
    private int _largeVersion, _largeBuiltVersion;
    private double _lastBuild = double.NegativeInfinity;
    private bool _rebuiltLazily;

    public AtlasScheduler(CodepointSet set, Action<string> log)
    {
        _set = set;
        _log = log;
    }

    /// <summary>Which files are in use, for the log.</summary>
    public string Description { get; private set; } = "built-in font";
    public bool UsesBuiltInFont => _faces.Length == 0 || _faces[0].IsDefault;
    public CodepointSet Codepoints => _set;

    /// <summary>Bumped on every rebuild, so layout caches know to drop lines measured with old glyphs.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// Starts, on the thread pool, what needs no window: the content folder's characters, finding and reading the
    /// font files and rasterising the glyphs and atlases of the sizes <see cref="Load"/> makes. The window opens
    /// meanwhile; <see cref="Load"/> then only uploads. The set must not be touched until <see cref="Load"/>.
    /// </summary>
    public void BeginLoad(string? contentFolder = null)
    {
        if (_loading != null) return;
        var sizes = Sizes[..^1];
        var first = _set.ToArray().Where(cp => cp < 0x100 || cp >= 0x2000).ToArray();
        _first = new HashSet<int>(first);
        // First what any screen needs (the base set), then the content folder's characters (CJK texts among them,
        // most of the glyphs and of the time) in a second build that is taken as soon as a text needs it.
        _loading = Task.Run(() =>
        {
            LoadFiles();
            // ASCII, Latin-1 and the punctuation and symbols: small atlases, quick to upload with their mipmaps.
            var codepoints = first;
            var faces = new CpuFace?[sizes.Length];
            if (_fonts.Primary != null) Parallel.For(0, sizes.Length, i => faces[i] = Rasterise(codepoints, sizes[i]));
            return (codepoints, faces);
        });
        if (contentFolder == null) return;
        _content = _loading.ContinueWith(t =>
        {
            var set = CodepointSet.CreateBase();
            set.AddContentFolder(contentFolder, _log);
            var codepoints = set.ToArray();
            var faces = new CpuFace?[sizes.Length];
            if (_fonts.Primary != null && t.IsCompletedSuccessfully && codepoints.Length > t.Result.Codepoints.Length)
                Parallel.For(0, sizes.Length, i => faces[i] = Rasterise(codepoints, sizes[i]));
            return (codepoints, faces);
        }, TaskScheduler.Default);
    }

    /// <summary>Takes the content build (waiting for it when <paramref name="wait"/>); answers whether it was taken.</summary>
    private bool TakeContent(bool wait)
    {
        if (_content == null || (!wait && !_content.IsCompleted)) return false;
        var task = _content;
        _content = null;
        (int[] Codepoints, CpuFace?[] Faces) built;
        try { built = task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"Fonts: reading the content's characters failed ({e.GetType().Name}: {e.Message}).");
            _builtVersion = -1;   // the usual rebuild makes the rest of the base set
            return false;
        }
        foreach (var cp in built.Codepoints) _set.Add(cp);
        if (built.Faces.Any(f => f == null) || _fonts.Primary == null)
        {
            foreach (var f in built.Faces) if (f is { } c) AtlasBuilder.Free(c);
            _builtVersion = -1;
            return true;   // nothing new to draw with (or no font): the usual rebuild takes the characters
        }
        var faces = new List<FontFace>();
        foreach (var c in built.Faces) if (AtlasBuilder.Upload(c!.Value) is { } face) faces.Add(face);
        if (faces.Count < built.Faces.Length)
        {
            foreach (var f in faces) Raylib.UnloadFont(f.Font);
            _builtVersion = -1;
            return true;
        }
        foreach (var f in _faces) if (!f.IsDefault && f.BaseSize != Sizes[^1]) Raylib.UnloadFont(f.Font);
        // No captured local: its closure would be allocated on every call, the early returns included (every frame).
        _faces = faces.Concat(_faces.Where(f => f.BaseSize == Sizes[^1] && !f.IsDefault)).OrderBy(f => f.BaseSize).ToArray();
        // Characters noted meanwhile that the content lacks are left for the usual rebuild.
        if (_set.Count == built.Codepoints.Length) _builtVersion = _set.Version;
        Generation++;
        return true;
    }

    /// <summary>Finds the font files and builds the atlases (or finishes what <see cref="BeginLoad"/> began). Call once the window is open.</summary>
    public void Load(double now)
    {
        (int[] Codepoints, CpuFace?[] Faces)? prepared = null;
        if (_loading != null)
        {
            try { prepared = _loading.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                _log($"Fonts: preparing the atlases failed ({e.GetType().Name}: {e.Message}); building them now.");
                _fonts = FontChoice.BuiltIn;
            }
            _loading = null;
        }
        if (prepared == null)
        {
            LoadFiles();
            Build(now, deferLargest: true);
        }
        else
        {
            var (codepoints, cpu) = prepared.Value;
            _lastBuild = now;
            _builtVersion = _set.Version;
            var faces = new List<FontFace>();
            foreach (var c in cpu)
            {
                var face = c is { } f ? AtlasBuilder.Upload(f) : null;
                if (face != null) faces.Add(face);
            }
            if (_fonts.Primary != null && faces.Count < cpu.Length)
            {
                foreach (var f in faces) Raylib.UnloadFont(f.Font);
                faces.Clear();
                _log("Fonts: building the atlases failed; using the built-in font.");
                _fonts = FontChoice.BuiltIn;
            }
            if (faces.Count == 0) faces.Add(AtlasBuilder.DefaultFace());
            _faces = faces.ToArray();
            Generation++;
            if (_fonts.Primary != null) StartLargest();
        }
        _log($"Fonts: {Description}, {_set.Count} characters at {string.Join("/", Sizes)} px.");
    }

    private void LoadFiles()
    {
        _fonts = FontFinder.Find(_log);
        Description = _fonts.Description;
    }

    /// <summary>
    /// The largest atlas is rasterised on the thread pool (the first time after the first frame); until it is
    /// uploaded big text is drawn from the face before. It holds only ASCII and the characters big text has asked
    /// for: a full set at that size (CJK included) would be an atlas of 4096 × 4096 pixels for a few headings.
    /// </summary>
    private void StartLargest()
    {
        DropLargest();
        var size = Sizes[^1];
        var wanted = _large.Order().ToArray();
        var requested = new HashSet<int>(wanted);
        _largeBuiltVersion = _largeVersion;
        _largest = Task.Run(() => Rasterise(wanted, size) is { } f ? (f, requested) : ((CpuFace, HashSet<int>)?)null);
    }

    private void DropLargest()
    {
        if (_largest == null) return;
        var pending = _largest;
        _largest = null;
        // Still rasterising: free it when done, nobody will upload it.
        pending.ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result is { } r) AtlasBuilder.Free(r.Face); }, TaskScheduler.Default);
    }

    /// <summary>Puts the largest face in place of the one before (if any).</summary>
    private void TakeLargest(CpuFace cpu, HashSet<int> requested)
    {
        var face = AtlasBuilder.Upload(cpu);
        if (face == null) return;
        face.Requested = requested;
        var size = Sizes[^1];
        foreach (var f in _faces) if (f.BaseSize == size && !f.IsDefault) Raylib.UnloadFont(f.Font);
        _faces = _faces.Where(f => f.BaseSize != size || f.IsDefault).Append(face).OrderBy(f => f.BaseSize).ToArray();
        Generation++;
    }

    /// <summary>Notes the characters of a text about to be drawn or measured.</summary>
    public void Note(string text)
    {
        // A character never seen before may be in the content build still under way: take it now rather than
        // draw a '?' for a frame.
        var grew = _set.Add(text);
        if (_content != null && (grew || !InFirst(text))) TakeContent(wait: true);
    }

    private bool InFirst(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 0x80 && !_first.Contains(r.Value)) return false;
        return true;
    }

    /// <summary>Rebuilds when new characters were noted and the last build is old enough.</summary>
    public void Maintain(double now)
    {
        if (_largest is { IsCompleted: true } done)
        {
            _largest = null;
            if (done.IsCompletedSuccessfully && done.Result is { } r) TakeLargest(r.Face, r.Requested);
            return;
        }
        if (_largeVersion != _largeBuiltVersion && _largest == null && _fonts.Primary != null) StartLargest();
        if (TakeContent(wait: false) || _content != null) return;
        if (_set.Version == _builtVersion || _fonts.Primary == null) return;
        // The first scene's new characters appear at once; after that, rebuilds are spaced out.
        if (_rebuiltLazily && now - _lastBuild < RebuildInterval) return;
        _rebuiltLazily = true;
        Build(now);
    }

    /// <summary>Rebuilds the smaller faces with the whole set at once; the largest keeps its own set and thread.</summary>
    private void Build(double now, bool deferLargest = false)
    {
        _lastBuild = now;
        _builtVersion = _set.Version;
        var codepoints = _set.ToArray();
        var sizes = Sizes[..^1];
        var faces = new List<FontFace>();
        if (_fonts.Primary != null)
        {
            foreach (var size in sizes)
            {
                var face = Rasterise(codepoints, size) is { } cpu ? AtlasBuilder.Upload(cpu) : null;
                if (face == null) break;
                faces.Add(face);
            }
            if (faces.Count < sizes.Length)
            {
                foreach (var f in faces) Raylib.UnloadFont(f.Font);
                faces.Clear();
                _log("Fonts: building the atlases failed; using the built-in font.");
                _fonts = FontChoice.BuiltIn;
            }
        }
        var largest = Sizes[^1];
        var kept = _fonts.Primary != null ? _faces.Where(f => f.BaseSize == largest && !f.IsDefault).ToList() : [];
        foreach (var f in _faces) if (!f.IsDefault && !kept.Contains(f)) Raylib.UnloadFont(f.Font);
        if (faces.Count == 0) faces.Add(AtlasBuilder.DefaultFace());
        _faces = faces.Concat(kept).OrderBy(f => f.BaseSize).ToArray();
        Generation++;
        if (deferLargest && _fonts.Primary != null) StartLargest();
    }

    private CpuFace? Rasterise(int[] codepoints, int size) => AtlasBuilder.Rasterise(_fonts, codepoints, size, _log);

    /// <summary>The smallest loaded size at or above <paramref name="size"/>, else the largest.</summary>
    public FontFace Pick(float size) => Pick(size, null);

    /// <summary>
    /// The face to draw <paramref name="text"/> with: as <see cref="Pick(float)"/>, but when the largest face lacks
    /// one of its characters, those are noted for its next build and the text is drawn from the face before.
    /// </summary>
    public FontFace Pick(float size, string? text)
    {
        var faces = _faces;
        if (faces.Length == 0) { _faces = faces = [AtlasBuilder.DefaultFace()]; }
        var i = 0;
        while (i < faces.Length - 1 && faces[i].BaseSize < size - 0.5f) i++;
        var face = faces[i];
        if (i > 0 && text != null && face.Requested is { } requested && !Has(face, requested, text)) return faces[i - 1];
        return face;
    }

    private bool Has(FontFace face, HashSet<int> requested, string text)
    {
        var all = true;
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            // Asked for and still absent: no font has it, and it draws as '?' from any face.
            if (face.Index.ContainsKey(cp) || requested.Contains(cp) || cp < 0x20) continue;
            all = false;
            if (_large.Add(cp)) _largeVersion++;
        }
        return all;
    }

    public void Dispose()
    {
        _loading?.ContinueWith(t => { if (t.IsCompletedSuccessfully) foreach (var f in t.Result.Faces) if (f is { } c) AtlasBuilder.Free(c); }, TaskScheduler.Default);
        _loading = null;
        _content?.ContinueWith(t => { if (t.IsCompletedSuccessfully) foreach (var f in t.Result.Faces) if (f is { } c) AtlasBuilder.Free(c); }, TaskScheduler.Default);
        _content = null;
        DropLargest();
        foreach (var f in _faces) if (!f.IsDefault) Raylib.UnloadFont(f.Font);
        _faces = [];
    }
}
