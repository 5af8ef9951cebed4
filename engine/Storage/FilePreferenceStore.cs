using System.Globalization;
using System.Text.Json;

namespace Vantiro.Engine.Storage;

/// <summary>
/// Preferences in one JSON file in the data folder, written atomically (temporary file, flush, rename) on
/// <see cref="Save"/>. A file that does not parse is renamed aside (".corrupt-…") with a log line and the store
/// starts empty; a failed write is logged and the values stay in memory.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private readonly string _path;
    private readonly Action<string> _log;
    private bool _dirty;

    public FilePreferenceStore(string path, Action<string> log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var type = p.Value.GetProperty("t").GetString();
                var value = p.Value.GetProperty("v");
                Values[p.Name] = type switch
                {
                    "i" => value.GetInt32(),
                    "f" => value.ValueKind == JsonValueKind.String
                        ? float.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                        : value.GetSingle(),
                    "s" => value.GetString() ?? "",
                    _ => throw new FormatException($"unknown value type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException
                                       or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            MoveAside(e);
        }
    }

    // Keeps the unreadable file under a name of its own (never replacing an earlier one), so nothing is overwritten.
    private void MoveAside(Exception why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = _path + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = _path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(_path, aside);
            _log($"Preferences file could not be read ({why.GetType().Name}); moved aside to {Path.GetFileName(aside)}, starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Preferences file could not be read ({why.GetType().Name}) nor moved aside ({e.GetType().Name}); starting empty.");
        }
    }

    protected override void Changed() => _dirty = true;

    public override void Save()
    {
        if (!_dirty && File.Exists(_path)) return;
        string? tmp = null;
        try
        {
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    w.WriteStartObject(k);
                    switch (v)
                    {
                        case int i: w.WriteString("t", "i"); w.WriteNumber("v", i); break;
                        case float f: w.WriteString("t", "f"); w.WriteString("v", f.ToString("R", CultureInfo.InvariantCulture)); break;
                        default: w.WriteString("t", "s"); w.WriteString("v", (string)v); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Preferences could not be saved ({e.GetType().Name}: {e.Message}); values kept in memory.");
            if (tmp != null)
            {
                try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            }
        }
    }
}
