using Raylib_cs;

namespace Vantiro.Bench;

/// <summary>
/// <c>--compare A.png B.png</c>: how two screenshots differ (a renderer change must keep the pictures): pixels
/// that differ at all, pixels that differ by more than a few levels (anti-aliased edges may move by that much), and
/// the largest difference of a channel.
/// </summary>
public static class PictureCompare
{
    public const int FewLevels = 8;

    public static int Run(string a, string b)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            if (ia.Width == 0 || ib.Width == 0) { Console.WriteLine($"cannot read {(ia.Width == 0 ? a : b)}"); return 2; }
            if (ia.Width != ib.Width || ia.Height != ib.Height) { Console.WriteLine($"sizes differ: {ia.Width}x{ia.Height} and {ib.Width}x{ib.Height}"); return 1; }
            long any = 0, many = 0;
            var largest = 0;
            var n = ia.Width * ia.Height;
            for (var i = 0; i < n; i++)
            {
                var pa = Raylib.GetImageColor(ia, i % ia.Width, i / ia.Width);
                var pb = Raylib.GetImageColor(ib, i % ia.Width, i / ia.Width);
                var d = Math.Max(Math.Max(Math.Abs(pa.R - pb.R), Math.Abs(pa.G - pb.G)), Math.Abs(pa.B - pb.B));
                if (d == 0) continue;
                any++;
                if (d > FewLevels) many++;
                largest = Math.Max(largest, d);
            }
            Console.WriteLine($"{Path.GetFileName(a)}: {any} pixels differ ({100.0 * any / n:F3}%), {many} by more than {FewLevels} levels, largest {largest}");
            return many == 0 ? 0 : 1;
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
