/*
 * Checks that the font library reads a font collection as its first face and refuses a damaged one
 * with a log line. Collection builds a .ttc in memory from plain fonts, Write saves it to a
 * temporary folder, and FontLibrary.FileCovers is asked whether the file has a given character.
 * Messages go to the shared _log, which must stay empty for good files and hold the refusal for
 * the broken one. xUnit creates a new instance for each test, so neither the log nor the folder
 * carries over.
 */
using System.Buffers.Binary;
using Vantiro.Desktop.Text;

namespace Vantiro.Desktop.Tests;

/// <summary>Windows' and macOS's CJK fonts come as collections (.ttc); the rasteriser reads only a plain font.</summary>
public sealed class FontCollectionTests : IDisposable
{
    private const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Korean = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
    private readonly string _dir = Directory.CreateTempSubdirectory("vantiro-ttc-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    /// <summary>A collection of the given fonts, each face's tables copied after all the directories.</summary>
    private static byte[] Collection(params byte[][] fonts)
    {
        // Twelve fixed bytes, then a four-byte offset per face: two fonts give 20.
        var header = 12 + 4 * fonts.Length;
        // A face's directory is 12 bytes plus 16 per table, with the table count at byte 4: ten
        // tables take 172 bytes.
        var directories = fonts.Sum(f => 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4)));
        var result = new byte[header + directories];
        var data = new MemoryStream();
        "ttcf"u8.CopyTo(result);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), (uint)fonts.Length);
        var at = header;
        for (var i = 0; i < fonts.Length; i++)
        {
            var f = fonts[i];
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 4 * i), (uint)at);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
            f.AsSpan(0, 12 + 16 * tables).CopyTo(result.AsSpan(at));
            for (var t = 0; t < tables; t++)
            {
                var record = 12 + 16 * t;
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 8));
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(record + 12));
                // Table offsets in a collection count from the start of the whole file, so each is
                // rewritten to where its data will land: after the header and all directories,
                // plus the data written so far. It must be computed before the table is appended.
                BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(at + record + 8), (uint)(result.Length + data.Length));
                // The table is padded to a multiple of four, so the next one starts aligned: 10
                // bytes occupy 12. The length in its record stays 10.
                data.Write(f, offset, length);
                while (data.Length % 4 != 0) data.WriteByte(0);
            }
            at += 12 + 16 * tables;
        }
        return [.. result, .. data.ToArray()];
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [SkippableFact]
    public void A_collection_reads_as_its_first_face()
    {
        Skip.If(!File.Exists(Latin) || !File.Exists(Korean), "needs fonts-dejavu-core and fonts-nanum (test.sh installs both)");
        var latin = File.ReadAllBytes(Latin);
        var korean = File.ReadAllBytes(Korean);
        var latinFirst = Write("a.ttc", Collection(latin, korean));
        // The same two fonts in the other order: only the first face may decide the answer, so the
        // result for Hangul must flip.
        var koreanFirst = Write("b.ttc", Collection(korean, latin));

        Assert.True(FontLibrary.FileCovers(latinFirst, 'Ω', _log.Add));
        // U+D55C is a Hangul syllable that only the second face has. True here would mean the
        // wrong face was read.
        Assert.False(FontLibrary.FileCovers(latinFirst, 0xD55C, _log.Add));
        Assert.True(FontLibrary.FileCovers(koreanFirst, 0xD55C, _log.Add));
        Assert.True(FontLibrary.FileCovers(Latin, 'Ω', _log.Add));   // a plain font as before
        Assert.Empty(_log);
    }

    [Fact]
    public void A_broken_collection_is_refused_with_a_line_not_read_as_garbage()
    {
        var bytes = new byte[64];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12), 60_000);   // a face beyond the end
        // The call gets a copy, so the file written next holds the bytes exactly as built here.
        Assert.False(FontLibrary.CollectionAsFirstFace(bytes.ToArray()));
        Assert.False(FontLibrary.FileCovers(Write("broken.ttc", bytes), 'A', _log.Add));
        Assert.Contains(_log, l => l.Contains("font collection that cannot be read"));
    }
}
