using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace VantiroMain;

/// <summary>
/// Fills plain records (public instance fields) from a JSON object, key by exact field name. Lenient on purpose,
/// because the answers come from a server we do not control: unknown keys are ignored, missing or null keys keep
/// the record's defaults, a value of the wrong kind leaves only that field alone, and nested records are always
/// created. Only a body that is not a JSON object (HTML, empty, an array, broken JSON) fails the read, and no
/// body, however strange, makes the read throw: a lone surrogate escape ("\uD800") in a string or key reads as U+FFFD.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldsByType = new();

    /// <summary>Reads <paramref name="text"/> into a new <typeparamref name="T"/>; false when it is not a JSON object.</summary>
    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record) where T : class, new()
    {
        record = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        try
        {
            using var doc = JsonDocument.Parse(WithoutLoneSurrogateEscapes(text).AsMemory().TrimStart('\uFEFF'), Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            var result = new T();
            Fill(result, doc.RootElement);
            record = result;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // A value the reader cannot hand over as .NET data: the answer is unreadable, not a crash of the caller.
            return false;
        }
    }

    /// <summary>The record read from <paramref name="text"/>, or null when it is not a JSON object.</summary>
    public static T? Read<T>(string? text) where T : class, new() => TryRead<T>(text, out var r) ? r : null;

    private static void Fill(object target, JsonElement obj)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var property in obj.EnumerateObject())
        {
            if (NameOf(property) is not { } name || !fields.TryGetValue(name, out var field))
                continue;
            var value = property.Value;
            if (IsRecordType(field.FieldType))
            {
                if (value.ValueKind != JsonValueKind.Object)
                    continue;
                var nested = field.GetValue(target) ?? Activator.CreateInstance(field.FieldType)!;
                Fill(nested, value);
                field.SetValue(target, nested);
            }
            else if (TryConvert(value, field.FieldType, out var converted))
            {
                field.SetValue(target, converted);
            }
        }
        EnsureNested(target);
    }

    /// <summary>Nested records exist after every read, even when their key was missing or held no object.</summary>
    private static void EnsureNested(object target)
    {
        foreach (var field in FieldsOf(target.GetType()).Values)
        {
            if (!IsRecordType(field.FieldType) || field.GetValue(target) is not null)
                continue;
            var nested = Activator.CreateInstance(field.FieldType)!;
            EnsureNested(nested);
            field.SetValue(target, nested);
        }
    }

    private static bool TryConvert(JsonElement value, Type type, out object? result)
    {
        result = null;
        var kind = value.ValueKind;
        if (kind is JsonValueKind.Null or JsonValueKind.Undefined)
            return false;
        if (type == typeof(string))
        {
            result = kind switch
            {
                JsonValueKind.String => StringOf(value),
                JsonValueKind.Number => value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => null,
            };
            return result is not null;
        }
        if (type == typeof(int) || type == typeof(long))
        {
            if (!TryWhole(value, out long whole))
                return false;
            if (type == typeof(long)) { result = whole; return true; }
            if (whole is < int.MinValue or > int.MaxValue) return false;
            result = (int)whole;
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            double d;
            if (kind == JsonValueKind.Number) d = value.GetDouble();
            else if (kind != JsonValueKind.String || !double.TryParse(StringOf(value), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return false;
            result = type == typeof(float) ? (float)d : d;
            return true;
        }
        if (type == typeof(bool))
        {
            if (kind is JsonValueKind.True or JsonValueKind.False) { result = kind == JsonValueKind.True; return true; }
            if (kind == JsonValueKind.String && bool.TryParse(StringOf(value), out var b)) { result = b; return true; }
            return false;
        }
        return false;
    }

    private static bool TryWhole(JsonElement value, out long whole)
    {
        whole = 0;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (value.TryGetInt64(out whole))
                return true;
            // 12.0 is still a whole number; 12.5 or 1e30 is not.
            var d = value.GetDouble();
            if (d != Math.Floor(d) || d < -9.2233720368547758E18 || d >= 9.2233720368547758E18)
                return false;
            whole = (long)d;
            return true;
        }
        return value.ValueKind == JsonValueKind.String
            && long.TryParse(StringOf(value).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out whole);
    }

    /// <summary>
    /// The text with every \uXXXX escape of a lone surrogate half replaced by \uFFFD, in one pass, so that the
    /// reader never has to fail on one (failing is slow when a hostile answer holds thousands of them). Pairs are kept.
    /// </summary>
    private static string WithoutLoneSurrogateEscapes(string text)
    {
        if (!text.Contains("\\u", StringComparison.Ordinal))
            return text;
        System.Text.StringBuilder? sb = null;
        int copied = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\')
                continue;
            if (i + 1 >= text.Length || text[i + 1] != 'u' || !TryHex(text, i + 2, out var code))
            {
                i++; // another escape: skip the escaped character, so an escaped backslash before "u" is no escape
                continue;
            }
            if (char.IsHighSurrogate(code) && i + 7 < text.Length && text[i + 6] == '\\' && text[i + 7] == 'u'
                && TryHex(text, i + 8, out var low) && char.IsLowSurrogate(low))
            {
                i += 11;
                continue;
            }
            if (char.IsSurrogate(code))
            {
                sb ??= new System.Text.StringBuilder(text.Length);
                sb.Append(text, copied, i - copied).Append("\\uFFFD");
                copied = i + 6;
            }
            i += 5;
        }
        return sb == null ? text : sb.Append(text, copied, text.Length - copied).ToString();
    }

    private static bool TryHex(string text, int at, out char code)
    {
        code = '\0';
        if (at + 4 > text.Length || !ushort.TryParse(text.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        code = (char)v;
        return true;
    }

    /// <summary>The key, or null when it is no valid text (a lone surrogate escape): such a key names no field.</summary>
    private static string? NameOf(JsonProperty property)
    {
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The string's text; escapes that make no valid text (a lone surrogate) become U+FFFD instead of throwing.</summary>
    private static string StringOf(JsonElement value)
    {
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return Unescape(value.GetRawText());
        }
    }

    // The raw token is a quoted JSON string that the parser has already checked, so every escape is well formed.
    private static string Unescape(string raw)
    {
        var s = raw.AsSpan(1, raw.Length - 2);
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            char e = s[++i];
            switch (e)
            {
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u' when i + 4 < s.Length
                    && ushort.TryParse(s.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(e); break;
            }
        }
        // Pairs stay pairs; only the lone halves are replaced.
        var text = sb.ToString();
        var clean = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { clean.Append(c).Append(text[++i]); }
            else if (char.IsSurrogate(c)) clean.Append('\uFFFD');
            else clean.Append(c);
        }
        return clean.ToString();
    }

    private static bool IsRecordType(Type t) =>
        t.IsClass && t != typeof(string) && !t.IsAbstract && !t.IsArray && t.GetConstructor(Type.EmptyTypes) is not null
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    private static Dictionary<string, FieldInfo> FieldsOf(Type t) =>
        FieldsByType.GetOrAdd(t, static type => type
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly)
            .ToDictionary(f => f.Name, StringComparer.Ordinal));
}
