using System.Text;
using CsCheck;
using VantiroMain;

namespace Vantiro.Hub.Tests.Records;

/// <summary>
/// Server answers are outside input: whatever arrives, reading it must end in a record or in "not a record",
/// never in an exception (which would leave the sign-in form disabled or a redeem without either callback).
/// </summary>
public class JsonRecordsFuzzTests
{
    // Field names of the records, so generated objects often hit real fields with values of every kind.
    private static readonly string[] Keys =
        ["code", "data", "msg", "message", "token", "user_name", "user_id", "game_version", "game1", "game2", "game3", "game4"];

    // Escapes and characters that have broken JSON readers: lone and reversed surrogates, NUL, BOM, huge numbers.
    private static readonly string[] Nasty =
        ["\\uD800", "\\uDFFF", "\\uDC00\\uD800", "\\uD83D\\uDE00", "\\u0000", "\\\\", "\\\"", "\uFEFF", "\uD800", "\uDFFF",
         "1e999", "-0", "9223372036854775808", "1.5", "\\n", "\u2028", "é", "\uFFFF"];

    private static readonly Gen<string> Text =
        Gen.Frequency((3, Gen.String[Gen.Char.AlphaNumeric, 0, 8]), (2, Gen.OneOf(Nasty.Select(Gen.Const).ToArray())),
            (1, Gen.String[0, 6].Select(Escape)))
        .Array[0, 3].Select(parts => string.Concat(parts));

    private static readonly Gen<string> Key =
        Gen.Frequency((3, Gen.OneOf(Keys.Select(Gen.Const).ToArray())), (1, Text));

    private static readonly Gen<string> Scalar = Gen.OneOf(
        Text.Select(t => "\"" + t + "\""),
        Gen.Long.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "1e400"),
        Gen.OneOf(Gen.Const("true"), Gen.Const("false"), Gen.Const("null")));

    private static readonly Gen<string> Value = Gen.Recursive<string>((depth, self) => depth >= 4
        ? Scalar
        : Gen.Frequency(
            (4, Scalar),
            (2, Gen.Select(Key, self).Array[0, 5].Select(Object)),
            (1, self.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]"))));

    private static readonly Gen<string> Answer = Gen.Select(Key, Value).Array[0, 6].Select(Object);

    // A mutation: cut, drop, duplicate or insert something nasty at a generated position.
    private static readonly Gen<string> Mutated = Gen.Select(Answer, Gen.Int[0, 4], Gen.Int[0, 1 << 20], Gen.OneOf(Nasty.Select(Gen.Const).ToArray()))
        .Select((json, op, at, nasty) =>
        {
            var i = json.Length == 0 ? 0 : at % json.Length;
            return op switch
            {
                0 => json[..i],
                1 => json.Remove(i, 1 + (at >> 10) % Math.Max(1, json.Length - i)),
                2 => json.Insert(i, nasty),
                3 => json.Insert(i, json[i..Math.Min(json.Length, i + 1 + (at >> 10) % 20)]),
                _ => json.Insert(i, "\"" + nasty + "\""),
            };
        });

    [Fact]
    public void No_generated_or_mutated_answer_makes_the_reader_throw()
    {
        var slowestTicks = 0L;
        string? slowest = null;
        var gate = new object();
        void ReadAll(string body)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            JsonRecords.TryRead<LoginResponse>(body, out _);
            JsonRecords.TryRead<RedeemResponse>(body, out _);
            JsonRecords.TryRead<GameConversion>(body, out _);
            JsonRecords.TryRead<GameLimit>(body, out _);
            var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
            lock (gate)
                if (ticks > slowestTicks) { slowestTicks = ticks; slowest = body; }
        }

        Gen.Frequency((1, Answer), (1, Mutated)).Sample(ReadAll, iter: 100_000);
        // Speed is measured in bench (RecordReaderBench); this only reports what the run saw.
        Console.WriteLine($"slowest of 100,000 answers: {slowestTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F3} ms, {slowest?.Length} chars");
    }

    [Theory]
    // body, the message the login record must read
    [InlineData("{\"code\":\"E001\",\"data\":{\"message\":\"bad \\uD800 half\"}}", "bad \uFFFD half")]
    [InlineData("{\"code\":\"E001\",\"data\":{\"message\":\"pair \\uD83D\\uDE00 ok\",\"x\\uDC00\":1}}", "pair 😀 ok")]
    [InlineData("{\"code\":\"E001\",\"\\uD800\":\"key\",\"data\":{\"\\uDFFFmessage\":2,\"message\":\"\\uDC00\\uD800\"}}", "\uFFFD\uFFFD")]
    public void Lone_surrogate_escapes_in_strings_and_keys_read_as_replacement_characters(string body, string message)
    {
        Assert.True(JsonRecords.TryRead<LoginResponse>(body, out var r));
        Assert.Equal("E001", r.code);
        Assert.Equal(message, r.data.message);
    }

    [Fact]
    public void A_redeem_answer_with_a_lone_surrogate_still_reads_its_code()
    {
        Assert.True(JsonRecords.TryRead<RedeemResponse>("{\"code\":\"S001\",\"msg\":\"12 points \\uD800\"}", out var r));
        Assert.Equal("S001", r.code);
        Assert.Equal("12 points \uFFFD", r.msg);
    }

    private static string Object((string Key, string Value)[] members)
    {
        var sb = new StringBuilder("{");
        for (var i = 0; i < members.Length; i++)
            sb.Append(i == 0 ? "" : ",").Append('"').Append(members[i].Key).Append("\":").Append(members[i].Value);
        return sb.Append('}').ToString();
    }

    private static string Escape(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
