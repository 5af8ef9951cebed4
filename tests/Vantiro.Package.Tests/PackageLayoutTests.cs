/*
 * Opens the archive built for each target and inspects its contents without starting the program.
 * The theory maps each path to its file mode and bytes, checks the common files, the assemblies
 * and the native libraries, then hands over to one check for the system. The Linux and Windows
 * checks get paths relative to the program folder, while the macOS check gets the full paths,
 * because Info.plist and the icon lie outside that folder. Each check returns a phrase for the
 * report, which is written only after the assertions have passed. Where Packages.Precompiled is
 * false, the precompilation assertions are skipped and the others still apply.
 */
using System.Xml.Linq;

namespace Vantiro.Package.Tests;

/// <summary>What each package holds: the program for its system, precompiled for it, its native libraries and files.</summary>
[Trait("Category", "Package")]
public class PackageLayoutTests
{
    // The assemblies that are ours or that every frame runs: each must be precompiled for the package's target.
    private static readonly string[] Hot =
        ["vantiro.dll", "Vantiro.Engine.dll", "Vantiro.Desktop.dll", "Vantiro.Hub.dll", "Vantiro.BlockPuzzle.dll", "Vantiro.BubbleShooter.dll",
         "Vantiro.BallBlaster.dll", "Vantiro.Slicing.dll", "Vantiro.StandIn.dll", "Raylib-cs.dll", "Aether.Physics2D.dll", "System.Private.CoreLib.dll"];

    /// <summary>
    /// Each row holds the runtime identifier, the program's folder in the archive, the program's
    /// name and its native libraries. The folder must end with a slash, since its whole length is
    /// cut from the paths: Vantiro.app/Contents/MacOS/appsettings.json becomes appsettings.json.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "vantiro/", "vantiro", new[] { "libraylib.so", "libe_sqlite3.so", "libcoreclr.so" })]
    [InlineData("win-x64", "Vantiro/", "vantiro.exe", new[] { "raylib.dll", "e_sqlite3.dll", "coreclr.dll" })]
    [InlineData("osx-x64", "Vantiro.app/Contents/MacOS/", "vantiro", new[] { "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib" })]
    [InlineData("osx-arm64", "Vantiro.app/Contents/MacOS/", "vantiro", new[] { "libraylib.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib" })]
    public void Each_package_holds_its_program_precompiled_for_its_target_with_its_native_libraries(string rid, string prefix, string program, string[] natives)
    {
        var archive = Packages.ArchiveOf(rid);
        var files = Packages.Read(archive);
        // Only the first segment of the prefix counts here, such as Vantiro.app/, so that
        // unpacking yields a single top folder even where files lie beside the program folder.
        Assert.All(files.Keys, f => Assert.StartsWith(prefix.Split('/')[0] + "/", f));
        var inside = files.Where(f => f.Key.StartsWith(prefix, StringComparison.Ordinal)).ToDictionary(f => f.Key[prefix.Length..], f => f.Value);

        Assert.Contains(program, inside.Keys);
        Assert.Contains("appsettings.json", inside.Keys);
        Assert.Contains("fonts/DejaVuSans.ttf", inside.Keys);
        Assert.Contains("fonts/DejaVuSans-LICENSE.txt", inside.Keys);
        Assert.Contains("Bitstream Vera", System.Text.Encoding.UTF8.GetString(inside["fonts/DejaVuSans-LICENSE.txt"].Bytes));
        var content = inside.Keys.Count(k => k.StartsWith("content/", StringComparison.Ordinal));
        // A loose lower bound: it catches content left out of the package without needing an
        // update for each added file.
        Assert.True(content > 10, $"only {content} content files");
        Assert.DoesNotContain(inside.Keys, k => k.EndsWith(".pdb", StringComparison.Ordinal) || k.StartsWith("Vantiro.StandIn.deps", StringComparison.Ordinal));

        // Precompiled for this system and processor (a Linux image in a Windows package would run on the JIT).
        var machine = Packages.ReadyToRunMachine(rid);
        foreach (var name in Hot)
        {
            Assert.True(inside.ContainsKey(name), $"{name} is missing");
            // The presence check above applies to every build; only the machine code checks depend
            // on precompilation.
            if (!Packages.Precompiled) continue;
            var a = Packages.Assembly(inside[name].Bytes);
            // The pattern also fails on null, so a file that Packages.Assembly cannot read as an
            // assembly is reported here too.
            Assert.True(a is { Precompiled: true }, $"{name} is not precompiled");
            Assert.True(a!.Value.Machine == machine, $"{name} is precompiled for machine 0x{a.Value.Machine:X4}, not 0x{machine:X4}");
        }
        // In the Windows package native libraries such as raylib.dll end in .dll as well. Dropping
        // the null results keeps them out of the totals.
        var managed = inside.Where(f => f.Key.EndsWith(".dll", StringComparison.Ordinal)).Select(f => Packages.Assembly(f.Value.Bytes)).Where(a => a != null).ToList();
        var precompiled = managed.Count(a => a!.Value.Precompiled && a.Value.Machine == machine);
        // What is left in IL has no code of its own (facades).
        var ilWithCode = inside.Where(f => f.Key.EndsWith(".dll", StringComparison.Ordinal) && Packages.Assembly(f.Value.Bytes) is { Precompiled: false, HasCode: true })
            .Select(f => f.Key).ToList();
        if (Packages.Precompiled) Assert.True(ilWithCode.Count == 0, "not precompiled: " + string.Join(", ", ilWithCode));

        foreach (var native in natives)
        {
            // Accepts the exact name or one with a further suffix, so libcoreclr.so.1 would match
            // libcoreclr.so but libcoreclr.sox would not.
            var found = inside.Keys.FirstOrDefault(k => k == native || k.StartsWith(native + ".", StringComparison.Ordinal));
            Assert.True(found != null, $"{native} is missing");
            if (rid.StartsWith("osx", StringComparison.Ordinal))
            {
                var (cpus, type) = Packages.MachO(inside[found].Bytes);
                // One Mach-O file can hold code for several processors, so the wanted one only has
                // to be among them.
                Assert.Contains(rid.EndsWith("arm64", StringComparison.Ordinal) ? Packages.CpuArm64 : Packages.CpuX64, cpus);
                Assert.Equal(Packages.MachLibrary, type);
            }
        }

        var extra = rid switch
        {
            "linux-x64" => CheckLinux(inside),
            "win-x64" => CheckWindows(inside),
            _ => CheckMac(rid, files),
        };
        Packages.Report(rid, $"{Path.GetFileName(archive)}: {Packages.Size(archive)}, {inside.Count} files, {(Packages.Precompiled ? "" : "IL only (made on a machine without crossgen2): ")}{precompiled} of {managed.Count} assemblies precompiled for it " +
            $"(the rest: facades without code), native: {string.Join(", ", natives)}; {extra}");
    }

    /// <summary>
    /// Checks the executable bits, the program's format, the menu entry and its icon; the modes
    /// matter because a player starts the unpacked files directly.
    /// </summary>
    private static string CheckLinux(Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> inside)
    {
        Assert.True(inside["vantiro"].Mode.HasFlag(UnixFileMode.UserExecute), "vantiro is not executable");
        // The literal is split because \x takes up to four hex digits: written together, the E of
        // ELF would become part of the escape.
        Assert.Equal("\x7F" + "ELF", System.Text.Encoding.ASCII.GetString(inside["vantiro"].Bytes, 0, 4));
        var desktop = System.Text.Encoding.UTF8.GetString(inside["vantiro.desktop"].Bytes);
        Assert.Contains("[Desktop Entry]", desktop);
        // The newlines on both sides pin the whole line, so extra arguments or Windows line
        // endings would fail.
        Assert.Contains("\nExec=vantiro\n", desktop);
        Assert.Contains("\nIcon=vantiro\n", desktop);
        Assert.True(inside["install-menu-entry.sh"].Mode.HasFlag(UnixFileMode.UserExecute));
        var icon = inside["vantiro.png"].Bytes;
        Assert.Equal(0x89, icon[0]);
        // A PNG starts with an 8-byte signature, then a 4-byte length and the 4-byte name IHDR,
        // which puts the big-endian width at offset 16.
        return $"vantiro.desktop and a {System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icon.AsSpan(16))} px icon";
    }

    private static string CheckWindows(Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> inside)
    {
        var exe = inside["vantiro.exe"].Bytes;
        using var pe = new System.Reflection.PortableExecutable.PEReader(new MemoryStream(exe));
        // The GUI subsystem keeps Windows from opening a console window beside the game.
        Assert.Equal(System.Reflection.PortableExecutable.Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        Assert.Equal(System.Reflection.PortableExecutable.Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
        var types = Packages.ResourceTypes(exe);
        Assert.Contains(3, types);    // the icon's images
        Assert.Contains(14, types);   // and its group
        return "vantiro.exe is a windowed (GUI) x64 program with its icon";
    }

    private static string CheckMac(string rid, Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> files)
    {
        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files["Vantiro.app/Contents/Info.plist"].Bytes));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists keys and values as alternating siblings, so the value of a key is the
        // element right after it.
        string Value(string key) => (string)keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1];
        Assert.Equal("com.vantiro.rewards", Value("CFBundleIdentifier"));
        Assert.Equal(Packages.Version, Value("CFBundleShortVersionString"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        // The path is built from the plist because macOS starts the file named there; a name that
        // differs from the packed program fails at the lookup below.
        var program = "Vantiro.app/Contents/MacOS/" + Value("CFBundleExecutable");
        Assert.True(files[program].Mode.HasFlag(UnixFileMode.UserExecute), $"{program} is not executable");
        var (cpus, type) = Packages.MachO(files[program].Bytes);
        Assert.Equal(Packages.MachExecutable, type);
        Assert.Contains(rid.EndsWith("arm64", StringComparison.Ordinal) ? Packages.CpuArm64 : Packages.CpuX64, cpus);
        // Apple silicon runs no code without a signature (an ad-hoc one will do: the SDK signs the program so, the
        // libraries come signed); Intel Macs run unsigned libraries.
        var natives = files.Where(f => f.Key.StartsWith("Vantiro.app/Contents/MacOS/", StringComparison.Ordinal) && Packages.MachO(f.Value.Bytes).Cpus.Length > 0).ToList();
        // The list was filtered by content, not by file name, so this bound guards against a
        // filter that matches almost nothing and leaves the signature check on all files with
        // little to test.
        Assert.True(natives.Count > 10, $"only {natives.Count} Mach-O files");
        var signed = natives.Count(f => Packages.MachOSigned(f.Value.Bytes));
        // The program must be signed on both processors, while the libraries must be only on
        // arm64. The signed count above merely feeds the report.
        Assert.True(Packages.MachOSigned(files[program].Bytes), $"{program} has no code signature");
        if (rid.EndsWith("arm64", StringComparison.Ordinal))
            Assert.All(natives, f => Assert.True(Packages.MachOSigned(f.Value.Bytes), $"{f.Key} has no code signature"));
        // The plist value serves as the file name unchanged, so it has to include the icon's
        // extension.
        var icon = files["Vantiro.app/Contents/Resources/" + Value("CFBundleIconFile")].Bytes;
        // An icns file begins with these four letters, so an image that was merely renamed would
        // fail.
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icon, 0, 4));
        return $"Vantiro.app: Info.plist {Value("CFBundleIdentifier")} {Value("CFBundleShortVersionString")}, {Value("CFBundleIconFile")} ({icon.Length / 1024} KiB), " +
               $"Mach-O {(rid.EndsWith("arm64", StringComparison.Ordinal) ? "arm64" : "x86_64")} program, {signed} of {natives.Count} Mach-O files signed";
    }
}
