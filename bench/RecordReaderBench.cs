/*
 * Times the JSON record reader on a fixed set of answers, from ordinary logins to broken and
 * oversized ones. Run reads each answer once as warm-up, then five times with the clock on, and
 * reports the slowest answer and the mean. ReadAll tries every body as all four record types, so a
 * figure covers four reads.
 */
using System.Diagnostics;
using System.Text;
using VantiroMain;

namespace Vantiro.Bench;

/// <summary>
/// The hub's JSON record reader on the answers a server could send, ordinary and hostile: the slowest answer must
/// stay far below a frame's worth of stall (target 50 ms), since answers are read on the main thread.
/// </summary>
public static class RecordReaderBench
{
    public static void Run()
    {
        var corpus = Corpus();
        foreach (var (_, body) in corpus) ReadAll(body); // warm-up
        var worst = (Name: "", Ms: 0.0);
        var total = 0.0;
        foreach (var (name, body) in corpus)
        {
            // Keeps the fastest of five reads, which filters out pauses such as a garbage
            // collection; the slowest answer is then chosen among these best times.
            var best = double.MaxValue;
            for (var i = 0; i < 5; i++)
            {
                var start = Stopwatch.GetTimestamp();
                ReadAll(body);
                best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            total += best;
            if (best > worst.Ms) worst = (name, best);
        }
        Console.WriteLine($"JSON record reader, {corpus.Count} answers read as all four records");
        Console.WriteLine($"  slowest: {worst.Name} {worst.Ms:F3} ms; mean {total / corpus.Count:F3} ms");
        Console.WriteLine($"  target: slowest < 50 ms -> {(worst.Ms < 50 ? "met" : "MISSED")}");
        Console.WriteLine();
    }

    /// <summary>
    /// The results are dropped, since failing to read a body is a valid outcome here and only the
    /// time matters.
    /// </summary>
    private static void ReadAll(string body)
    {
        JsonRecords.TryRead<LoginResponse>(body, out _);
        JsonRecords.TryRead<RedeemResponse>(body, out _);
        JsonRecords.TryRead<GameConversion>(body, out _);
        JsonRecords.TryRead<GameLimit>(body, out _);
    }

    private static List<(string, string)> Corpus()
    {
        // Repeats an escaped high surrogate followed by a plain letter, so none has its partner: 7
        // characters, 8,000 times over.
        var lone = new StringBuilder();
        for (var i = 0; i < 8_000; i++) lone.Append("\\uD800x");
        // Builds one object with 10,000 different keys, each holding an unpaired low surrogate.
        // The number at the end keeps the keys distinct, and the first gets no comma.
        var keys = new StringBuilder("{");
        for (var i = 0; i < 10_000; i++) keys.Append(i == 0 ? "" : ",").Append("\"k\\uDC00").Append(i).Append("\":").Append(i);
        keys.Append('}');
        // With the object around them, the two nested bodies are 61 and 5,001 levels deep.
        var deep = new string('[', 60) + new string(']', 60);
        var deeper = new string('[', 5_000) + new string(']', 5_000);
        return
        [
            ("login", """{"code":"S001","data":{"message":"Welcome, Ana!","token":"abc","user_name":"Ana","user_id":"7","game_version":"1.0"}}"""),
            ("redeem", """{"code":"S001","msg":"120 points redeemed. Your balance is 4,120 coins."}"""),
            ("lone surrogates (64 KB)", "{\"code\":\"E001\",\"msg\":\"" + lone + "\",\"data\":{\"message\":\"" + lone + "\"}}"),
            ("10,000 bad keys", keys.ToString()),
            ("long plain string (1 MB)", "{\"msg\":\"" + new string('a', 1 << 20) + "\"}"),
            ("nesting 60", "{\"data\":" + deep + "}"),
            ("nesting 5,000", "{\"data\":" + deeper + "}"),
            ("huge numbers", "{\"data\":{\"game1\":1e999,\"game2\":-1e999,\"game3\":123456789012345678901234567890,\"game4\":12.0}}"),
            ("truncated", """{"code":"S001","data":{"message":"Welc"""),
            ("html", "<html><body>" + new string('x', 100_000) + "</body></html>"),
        ];
    }
}
