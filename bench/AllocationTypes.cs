using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Vantiro.Bench;

/// <summary>
/// Which types the window thread allocates, from the runtime's allocation ticks (one sample about every 100 KB
/// allocated, with the type of the object that crossed it): over a long run the samples share out the bytes by
/// type. In-process, so no tool is needed; turned on with the bench's <c>--alloc</c> option.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const int AllocationTick = 10;
    private const long GcKeyword = 0x1;
    private readonly ConcurrentDictionary<(long Thread, string Type), (int Samples, long Largest)> _samples = new();
    private volatile bool _recording;
    private long _thread = -1;

    /// <summary>Starts counting, for the calling thread only.</summary>
    public void Start()
    {
        _thread = OperatingSystem.IsLinux() ? GetTid() : -1;
        _recording = true;
    }

    public void Stop() => _recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventId != AllocationTick || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        var j = e.PayloadNames.IndexOf("ObjectSize");
        var size = j >= 0 ? Convert.ToInt64(e.Payload![j], System.Globalization.CultureInfo.InvariantCulture) : 0L;
        _samples.AddOrUpdate((e.OSThreadId, type), (1, size), (_, n) => (n.Samples + 1, Math.Max(n.Largest, size)));
    }

    /// <summary>
    /// Lines "ALLOC samples largest type" for the thread that started, most sampled first (largest: the biggest
    /// sampled object, as one object of a megabyte is one sample too).
    /// </summary>
    public IEnumerable<string> Report()
    {
        var mine = _samples.Where(kv => _thread < 0 || kv.Key.Thread == _thread).OrderByDescending(kv => kv.Value.Samples).Take(25);
        var others = _samples.Where(kv => _thread >= 0 && kv.Key.Thread != _thread).Sum(kv => kv.Value.Samples);
        foreach (var kv in mine) yield return FormattableString.Invariant($"ALLOC {kv.Value.Samples,6} {kv.Value.Largest,9} B  {kv.Key.Type}{Owners(kv.Key.Type)}");
        yield return FormattableString.Invariant($"ALLOC {others,6} (other threads)");
    }

    // A closure's name says nothing; where it is declared and what it captures does.
    private static string Owners(string type)
    {
        if (!type.StartsWith("<>", StringComparison.Ordinal)) return "";
        var found = AppDomain.CurrentDomain.GetAssemblies()
            .SelectMany(a => { try { return a.GetTypes(); } catch (System.Reflection.ReflectionTypeLoadException) { return []; } })
            .Where(t => t.Name == type && t.DeclaringType != null)
            .Select(t => $"{t.DeclaringType!.FullName}({string.Join(",", t.GetFields().Select(f => f.Name))})");
        return " in " + string.Join(" or ", found);
    }

    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();
}
