using Vantiro.Engine.Drawing;

namespace Vantiro.Desktop.Rendering;

/// <summary>
/// The dirty rectangles of a partial frame: disjoint pixel rectangles covering every pixel a changed command
/// touches, old and new, or the answer that the frame is drawn whole (too much changed, or its structure did).
/// </summary>
internal sealed class DirtyRegion
{
    // Above this share of the canvas a partial frame saves too little to be worth the bookkeeping.
    // (a property so that the benchmarks can compare shares in one run)
    public float PartialMaxCoverage { get; set; } = 0.5f;

    /// <summary>Frames drawn whole because their changes covered too much, or because a clip or a command's kind changed (benchmarks).</summary>
    public long WholeForArea { get; private set; }
    public long WholeForStructure { get; private set; }

    // At most this many rectangles a partial frame; more are merged (each one is a pass over the list).
    private const int MaxDirtyRects = 12;
    // Rectangles closer than this are merged: two passes over nearly the same pixels cost more than one.
    private const int MergeDistance = 24;
    private readonly List<PixelRect> _dirty = new();
    private int _targetWidth, _targetHeight;

    /// <summary>The rectangles of the last <see cref="Collect"/> that answered true.</summary>
    public List<PixelRect> Rects => _dirty;

    /// <summary>
    /// Fills <see cref="Rects"/> with disjoint rectangles covering every pixel that a command drawn differently from
    /// the last frame touches (old and new pixels both), or answers false when the whole frame must be drawn. The
    /// lists are matched by their common start and their common end; in between, at equal lengths each place is
    /// compared with the same place, else every command of both middles counts as changed (objects that appeared or
    /// vanished). A clip rectangle that changed, a change of kind at one place, or changes covering much of the
    /// canvas draw the whole frame.
    /// </summary>
    public bool Collect(ReadOnlySpan<DrawCommand> now, FrameDifference difference, int targetWidth, int targetHeight)
    {
        _dirty.Clear();
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;
        var before = difference.Before;
        int common = difference.Common, suffix = difference.Suffix;
        var previous = difference.BeforeBounds;
        var current = difference.Bounds(now.Length);
        int endNow = now.Length - suffix, endBefore = before.Length - suffix;
        if (now.Length == before.Length)
        {
            for (var i = common; i < endNow; i++)
            {
                ref readonly var a = ref now[i];
                ref readonly var b = ref before[i];
                if (FrameDifference.Same(in a, in b)) continue;
                if (a.Kind != b.Kind || a.Kind is DrawKind.PushClip or DrawKind.PopClip) { WholeForStructure++; return false; }
                if (!AddDirty(current[i]) || !AddDirty(previous[i])) { WholeForArea++; return false; }
            }
        }
        else
        {
            for (var i = common; i < endNow; i++)
            {
                if (now[i].Kind is DrawKind.PushClip or DrawKind.PopClip) { WholeForStructure++; return false; }
                if (!AddDirty(current[i])) { WholeForArea++; return false; }
            }
            for (var i = common; i < endBefore; i++)
            {
                if (before[i].Kind is DrawKind.PushClip or DrawKind.PopClip) { WholeForStructure++; return false; }
                if (!AddDirty(previous[i])) { WholeForArea++; return false; }
            }
        }
        if (_dirty.Count == 0)
        {
            // Changes that touch no pixel (a text emptied of nothing): one empty pass keeps the counters honest.
            _dirty.Add(new PixelRect(0, 0, 0, 0));
            return true;
        }
        long area = 0;
        foreach (var d in _dirty) area += (long)d.W * d.H;
        if (area <= PartialMaxCoverage * _targetWidth * _targetHeight) return true;
        WholeForArea++;
        return false;
    }

    /// <summary>Adds a changed box to the dirty rectangles, merging it with those it meets; false when the frame should be drawn whole.</summary>
    private bool AddDirty(in CanvasBox box)
    {
        if (box.IsEmpty) return true;
        var x0 = Math.Max(0, (int)MathF.Floor(box.X0));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y0));
        var x1 = Math.Min(_targetWidth, (int)MathF.Ceiling(box.X1));
        var y1 = Math.Min(_targetHeight, (int)MathF.Ceiling(box.Y1));
        if (x1 <= x0 || y1 <= y0) return true;
        var r = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        // Rectangles stay disjoint: a pixel drawn twice would blend its translucent commands twice.
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < _dirty.Count; i++)
            {
                if (!_dirty[i].Near(r, MergeDistance)) continue;
                r = r.Union(_dirty[i]);
                _dirty.RemoveAt(i);
                merged = true;
                break;
            }
        }
        _dirty.Add(r);
        while (_dirty.Count > MaxDirtyRects) MergeCheapestPair();
        var whole = _dirty.Count == 1 && (long)_dirty[0].W * _dirty[0].H > PartialMaxCoverage * _targetWidth * _targetHeight;
        return !whole;
    }

    /// <summary>Merges the two rectangles whose union adds the least area, then whatever the union meets.</summary>
    private void MergeCheapestPair()
    {
        int bi = 0, bj = 1;
        var best = long.MaxValue;
        for (var i = 0; i < _dirty.Count; i++)
            for (var j = i + 1; j < _dirty.Count; j++)
            {
                var u = _dirty[i].Union(_dirty[j]);
                var extra = (long)u.W * u.H - (long)_dirty[i].W * _dirty[i].H - (long)_dirty[j].W * _dirty[j].H;
                if (extra < best) { best = extra; bi = i; bj = j; }
            }
        var union = _dirty[bi].Union(_dirty[bj]);
        _dirty.RemoveAt(bj);
        _dirty.RemoveAt(bi);
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = 0; i < _dirty.Count; i++)
            {
                if (!_dirty[i].Near(union, 0)) continue;
                union = union.Union(_dirty[i]);
                _dirty.RemoveAt(i);
                merged = true;
                break;
            }
        }
        _dirty.Add(union);
    }
}
