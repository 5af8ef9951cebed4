using System.Collections;
using System.Globalization;
using System.Text;
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Storage;

namespace BubbleShooter;

/// <summary>Holder of the game's own store, so that it reads as <c>Utilities.PlayerPrefs</c>.</summary>
public static class Utilities
{
    /// <summary>
    /// The game's file-backed store of levels, stars, scores and its sound switch: one line of entries
    /// "key : value : type" joined by " ; ", in the app's data folder. Read once per run; written whole by
    /// <see cref="Flush"/>, atomically, and a bad entry in the file is skipped (the original kept aside) instead of
    /// failing the read.
    /// </summary>
    public static class PlayerPrefs
    {
        public static Hashtable playerPrefsHashtable = new();
        public static bool hashTableChanged;
        public static readonly string[] seperators = [";", ":"];

        private static bool loaded;
        private static bool skippedOnRead;
        private static string? folderOverride;
        private static readonly NamedLog log = Log.For("BubbleShooter");

        static PlayerPrefs() => Runtime.RegisterStaticReset(Reset);

        public static void Reset()
        {
            playerPrefsHashtable = new();
            hashTableChanged = false;
            loaded = false;
            skippedOnRead = false;
            folderOverride = null;
        }

        /// <summary>The data folder followed by "/PlayerPrefs.txt".</summary>
        public static string fileName => (folderOverride ?? PlatformServices.Current.DataFolder) + "/PlayerPrefs.txt";

        /// <summary>For tools and tests: read the store from another folder (takes effect on the next first use).</summary>
        public static void UseFolder(string folder)
        {
            Reset();
            folderOverride = folder;
        }

        public static bool HasKey(string key) { Load(); return playerPrefsHashtable.ContainsKey(key) && playerPrefsHashtable[key] != null; }

        public static void SetInt(string key, int value) => Set(key, value);
        public static void SetBool(string key, bool value) => Set(key, value);
        public static void SetFloat(string key, float value) => Set(key, value);
        public static void SetLong(string key, long value) => Set(key, value);
        public static void SetString(string key, string value) => Set(key, value);

        public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
        public static bool GetBool(string key, bool defaultValue = false) => Get(key, defaultValue);
        public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
        public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

        private static void Set(string key, object value)
        {
            Load();
            playerPrefsHashtable[key] = value;
            hashTableChanged = true;
        }

        private static T Get<T>(string key, T defaultValue) where T : notnull
        {
            Load();
            var v = playerPrefsHashtable.ContainsKey(key) ? playerPrefsHashtable[key] : null;
            if (v is T t) return t;
            if (v != null)
            {
                // Another type under this key: leave it alone and answer the default.
                log.Warning("PlayerPrefs: " + key + " holds a " + v.GetType().FullName + ", not a " + typeof(T).FullName);
                return defaultValue;
            }
            playerPrefsHashtable[key] = defaultValue;
            hashTableChanged = true;
            return defaultValue;
        }

        public static void Flush()
        {
            Load();
            if (!hashTableChanged) return;
            var path = fileName;
            // What the read had to skip stays on disk beside the store before the first overwrite; without that
            // copy the store is not overwritten.
            if (skippedOnRead && File.Exists(path))
            {
                if (AtomicFile.CopyAside(path, "PlayerPrefs file", line => log.Warning(line)) == null) return;
            }
            skippedOnRead = false;
            try
            {
                AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(Serialize()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The store on disk stays as it was; no half-written copy is left beside it.
                log.Warning("PlayerPrefs::Flush() opening file for writing failed: " + path);
            }
        }

        public static string Serialize()
        {
            var sb = new StringBuilder();
            foreach (DictionaryEntry e in playerPrefsHashtable)
            {
                if (e.Value == null) continue;
                if (sb.Length > 0) sb.Append(" ; ");
                sb.Append(Escape((string)e.Key)).Append(" : ").Append(Escape(ValueText(e.Value))).Append(" : ").Append(e.Value.GetType().FullName);
            }
            return sb.ToString();
        }

        private static string ValueText(object v) => v switch
        {
            bool b => b ? "True" : "False",
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };

        public static string Escape(string s) => s.Replace("\\", "\\\\").Replace(";", "\\;").Replace(":", "\\:");

        public static string Unescape(string s) => s.Replace("\\;", ";").Replace("\\:", ":").Replace("\\\\", "\\");

        private static void Load()
        {
            if (loaded) return;
            loaded = true;
            // What was set but not yet written (the endless best score, for one) reaches the file when the app ends.
            if (Runtime.HasCurrent) Runtime.Current.Quitting += Flush;
            string text;
            try
            {
                if (!File.Exists(fileName)) return;
                text = File.ReadAllText(fileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("PlayerPrefs: cannot read " + fileName + ": " + e.Message);
                return;
            }
            Deserialize(text);
        }

        /// <summary>Adds the entries of a store text to the table; a bad entry is skipped with a warning.</summary>
        public static void Deserialize(string text)
        {
            if (text.EndsWith('\n')) text = text[..^1];
            if (text.EndsWith('\r')) text = text[..^1];
            foreach (var piece in text.Split(" ; ", StringSplitOptions.RemoveEmptyEntries))
            {
                var fields = piece.Split(" : ");
                if (fields.Length != 3)
                    log.Warning("PlayerPrefs::Deserialize() parameterContent has " + fields.Length + " elements");
                if (fields.Length < 3)
                {
                    skippedOnRead = true;
                    continue;
                }
                var key = Unescape(fields[0]);
                var value = Unescape(fields[1]);
                var tag = fields[2];
                object? parsed = tag switch
                {
                    "System.Int32" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : null,
                    "System.Boolean" => bool.TryParse(value, out var b) ? b : null,
                    "System.Single" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null,
                    "System.Int64" => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null,
                    "System.String" => value,
                    _ => Unsupported(tag),
                };
                if (parsed == null && tag is "System.Int32" or "System.Boolean" or "System.Single" or "System.Int64")
                {
                    log.Warning("PlayerPrefs: skipped " + key + ", its value does not read as " + tag);
                    skippedOnRead = true;
                    continue;
                }
                playerPrefsHashtable[key] = parsed;
            }
        }

        private static object? Unsupported(string tag)
        {
            log.Error("Unsupported type: " + tag);
            skippedOnRead = true;
            return null;
        }
    }
}
