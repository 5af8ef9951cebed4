using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Vantiro.Package.Tests;

/// <summary>Where the packages are, what is in them, and the report every check adds its findings to.</summary>
internal static class Packages
{
    public static readonly string Root = FindRoot();
    public static readonly string Dist = Path.Combine(Root, "dist");
    public static readonly string Version =
        XDocument.Load(Path.Combine(Root, "build", "Package.props")).Descendants("Version").First().Value;

    /// <summary>False when package.sh ran on a machine it cannot precompile on (it says so in dist/package-info.txt).</summary>
    public static bool Precompiled =>
        !File.Exists(Path.Combine(Dist, "package-info.txt")) || !File.ReadAllText(Path.Combine(Dist, "package-info.txt")).Contains("precompiled=false");

    /// <summary>Findings of every check, one line each, for test.sh to print.</summary>
    public static string ReportFile => Path.Combine(Dist, "package-checks.txt");

    private static readonly object ReportLock = new();

    public static void Report(string target, string line)
    {
        lock (ReportLock) File.AppendAllText(ReportFile, $"{target,-10} {line}\n");
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantiro.slnx"))) return d.FullName;
        throw new InvalidOperationException("The checkout (Vantiro.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static string ArchiveOf(string rid)
    {
        var path = Path.Combine(Dist, $"vantiro-{Version}-{rid}" + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
        Assert.True(File.Exists(path), $"{path} is missing: run ./package.sh first.");
        return path;
    }

    /// <summary>An archive's files: name → (Unix mode, bytes).</summary>
    public static Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> Read(string archive)
    {
        var files = new Dictionary<string, (UnixFileMode, byte[])>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var s = e.Open();
                var m = new MemoryStream();
                s.CopyTo(m);
                files[e.FullName.Replace('\\', '/')] = ((UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF), m.ToArray());
            }
            return files;
        }
        using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
            var m = new MemoryStream();
            entry.DataStream?.CopyTo(m);
            files[entry.Name.TrimStart('.', '/')] = (entry.Mode, m.ToArray());
        }
        return files;
    }

    /// <summary>The PE machine word a precompiled image has for the target (crossgen2 mixes the OS into it).</summary>
    public static ushort ReadyToRunMachine(string rid) => rid switch
    {
        "win-x64" => 0x8664,
        "linux-x64" => 0x8664 ^ 0x7B79,
        "osx-x64" => 0x8664 ^ 0x4644,
        "osx-arm64" => 0xAA64 ^ 0x4644,
        _ => throw new ArgumentException(rid),
    };

    /// <summary>(precompiled, machine, has code) of a .dll; null when it is not a .NET assembly. An assembly without code
    /// only forwards its types elsewhere (a facade): there is nothing in it to precompile.</summary>
    public static (bool Precompiled, ushort Machine, bool HasCode)? Assembly(byte[] bytes)
    {
        using var pe = new PEReader(new MemoryStream(bytes));
        var headers = pe.PEHeaders;
        if (headers.CorHeader == null) return null;
        var metadata = System.Reflection.Metadata.PEReaderExtensions.GetMetadataReader(pe);
        var code = metadata.MethodDefinitions.Any(m => metadata.GetMethodDefinition(m).RelativeVirtualAddress != 0);
        return (headers.CorHeader.ManagedNativeHeaderDirectory.Size > 0, (ushort)headers.CoffHeader.Machine, code);
    }

    /// <summary>The CPU types of a Mach-O file (several for a universal one), with its file type; empty when it is not one.</summary>
    public static (uint[] Cpus, uint FileType) MachO(byte[] b)
    {
        if (b.Length < 16) return ([], 0);
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return ([BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4))], BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(12)));
        if (BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE)
        {
            var n = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(4));
            var cpus = Enumerable.Range(0, n).Select(i => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + 20 * i))).ToArray();
            var first = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(8 + 8));
            return (cpus, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(first + 12)));
        }
        return ([], 0);
    }

    public const uint CpuX64 = 0x01000007, CpuArm64 = 0x0100000C, MachExecutable = 2, MachLibrary = 6;

    /// <summary>
    /// Whether a thin 64-bit Mach-O file (or a universal file's first slice) carries a code signature: Apple silicon
    /// loads no code without one (an ad-hoc one will do).
    /// </summary>
    public static bool MachOSigned(byte[] b)
    {
        var start = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE) start = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16));
        if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(start)) != 0xFEEDFACF) return false;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(start + 16));
        var at = start + 32;
        for (var i = 0; i < commands; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == 0x1D) return true;   // LC_CODE_SIGNATURE
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        }
        return false;
    }

    /// <summary>The resource types at the top of a PE file's resource tree (3 icon, 14 icon group, 16 version).</summary>
    public static HashSet<int> ResourceTypes(byte[] bytes)
    {
        using var pe = new PEReader(new MemoryStream(bytes));
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var types = new HashSet<int>();
        if (dir.Size == 0) return types;
        if (!pe.PEHeaders.TryGetDirectoryOffset(dir, out var offset)) return types;
        var span = bytes.AsSpan(offset);
        int named = BinaryPrimitives.ReadUInt16LittleEndian(span[12..]), ids = BinaryPrimitives.ReadUInt16LittleEndian(span[14..]);
        for (var i = 0; i < named + ids; i++)
        {
            var id = BinaryPrimitives.ReadUInt32LittleEndian(span[(16 + 8 * i)..]);
            if ((id & 0x80000000) == 0) types.Add((int)id);
        }
        return types;
    }

    public static string Size(string path) => $"{new FileInfo(path).Length / 1048576.0:0.0} MiB";
}
