using System.Globalization;
using System.Text.Json;

namespace Vantiro.Engine.Storage;

/// <summary>
/// Preferences in one JSON file in the data folder, written atomically (<see cref="AtomicFile"/>) on
/// <see cref="Save"/>. A file that does not parse is renamed aside (".corrupt-…") with a log line and the store
/// starts empty. An entry that cannot be read (a wrong type, a number out of range, nested too deep) is dropped alone with a log line
/// naming its key, after a copy of the file as it was is set aside; the other entries are kept. A failed write is
/// logged and the values stay in memory.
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
        var dropped = new List<(string Key, string Why)>();
        try
        {
            var bytes = File.ReadAllBytes(_path);
            foreach (var (name, start, length) in TopLevelEntries(bytes))
            {
                try
                {
                    // Each entry is parsed on its own, so one nested past the reader's depth limit is dropped alone.
                    using var entry = JsonDocument.Parse(bytes.AsMemory(start, length));
                    Values[name] = ReadEntry(entry.RootElement);
                }
                catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
                {
                    Values.Remove(name);   // a later duplicate that cannot be read does not leave an earlier one behind
                    dropped.Add((name, e is JsonException ? "nested too deep" : e.GetType().Name));
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            MoveAside(e);
            return;
        }
        if (dropped.Count == 0) return;

        // The damaged file is kept as it was before anything is dropped; the next save writes the readable rest.
        CopyAside();
        foreach (var (key, why) in dropped)
        {
            Values.Remove(key);
            _log($"Preference \"{key}\" could not be read ({why}); dropped, the other entries are kept.");
        }
        _dirty = true;
    }

    /// <summary>
    /// The top-level object's entries (name, and where its value lies in the file), read by a reader with no
    /// practical depth limit; a file that is not one well-formed JSON object throws.
    /// </summary>
    private static List<(string Name, int Start, int Length)> TopLevelEntries(byte[] bytes)
    {
        var entries = new List<(string, int, int)>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("not a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            entries.Add((name, start, (int)reader.BytesConsumed - start));
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new FormatException("not a JSON object");
        return entries;
    }

    private static object ReadEntry(JsonElement entry)
    {
        var type = entry.GetProperty("t").GetString();
        var value = entry.GetProperty("v");
        return type switch
        {
            "i" => value.GetInt32(),
            "f" => value.ValueKind == JsonValueKind.String
                ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                : value.GetSingle(),
            "s" => value.GetString() ?? throw new FormatException("a string entry without a string"),
            _ => throw new FormatException($"unknown value type '{type}'"),
        };
    }

    private void CopyAside() => AtomicFile.CopyAside(_path, "Preferences file", _log);

    // Keeps the unreadable file under a name of its own (never replacing an earlier one), so nothing is overwritten.
    private void MoveAside(Exception why) => AtomicFile.MoveAside(_path, "Preferences file", why.GetType().Name, "starting empty", _log);

    protected override void Changed() => _dirty = true;

    public override void Save()
    {
        if (!_dirty && File.Exists(_path)) return;
        try
        {
            AtomicFile.Write(_path, WriteValues);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Preferences could not be saved ({e.GetType().Name}: {e.Message}); values kept in memory.");
        }
    }

    private void WriteValues(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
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
    }
}
