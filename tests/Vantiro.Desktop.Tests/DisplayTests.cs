using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace Vantiro.Desktop.Tests;

/// <summary>A test that needs a display (run under xvfb-run); skipped when DISPLAY is not set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display (DISPLAY is not set)";
    }
}

[Trait("Category", "Display")]
public class DisplayTests
{
    [DisplayFact]
    public void A_hidden_window_draws_a_scene_and_a_script_shoots_the_canvas()
    {
        var dir = Directory.CreateTempSubdirectory("vantiro-display-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shots", "scene.png");
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, $"frames 3\nclick 360 640\nshot {shot}\nquit\n");
            using var host = new DesktopHost(new DesktopOptions { ScriptPath = script, Hidden = true, DataFolder = Path.Combine(dir, "data") });
            var clicks = 0;

            var code = host.Run(rt =>
            {
                rt.Scenes.Add("Tiny", () =>
                {
                    var root = Canvas.Create().Object;
                    UIFactory.FullPanel(root, "bg", Color.Hex("#203060"));
                    UIFactory.Button(root, "b", "Press", new Vector2(300, 100), color: UIFactory.Accent, onClick: () => clicks++);
                    UIFactory.Label(root, "t", "Hello", 48, new Vector2(400, 80), new Vector2(0, 300));
                });
                rt.Scenes.Load("Tiny");
            });

            Assert.Equal(DesktopHost.ExitOk, code);
            Assert.Equal(1, clicks);
            var (w, h, colours) = ReadPng(File.ReadAllBytes(shot));
            Assert.Equal((720, 1280), (w, h));
            Assert.True(colours > 10, $"only {colours} distinct colours");
            Assert.IsType<Text.FontLibrary>(host.Runtime!.TextMeasurer);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Width, height and the number of distinct colours of an 8-bit RGB or RGBA PNG.</summary>
    private static (int W, int H, int Colours) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        int w = 0, h = 0, channels = 3;
        var idat = new MemoryStream();
        for (var pos = 8; pos < png.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        // Undo the per-row filters.
        var stride = w * channels;
        var prev = new byte[stride];
        var row = new byte[stride];
        var colours = new HashSet<int>();
        for (var y = 0; y < h; y++)
        {
            var filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                row[i] += filter switch
                {
                    1 => (byte)a, 2 => (byte)b, 3 => (byte)((a + b) / 2),
                    4 => (byte)Paeth(a, b, c), _ => 0,
                };
            }
            for (var x = 0; x < w; x += 7) colours.Add(row[x * channels] << 16 | row[x * channels + 1] << 8 | row[x * channels + 2]);
            (prev, row) = (row, prev);
        }
        return (w, h, colours.Count);

        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
