/*
 * Draws the icon and writes it as three files into the folder given, creating the folder if needed
 * and overwriting earlier output.
 */
using Vantiro.IconTool;

// vantiro-icon OUTPUT_FOLDER: writes vantiro.png (256 px), vantiro.ico and vantiro.icns there.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vantiro.IconTool OUTPUT_FOLDER");
    return 1;
}
var folder = Path.GetFullPath(args[0]);
Directory.CreateDirectory(folder);
var sizes = new Dictionary<int, byte[]>();
byte[] Png(int size)
{
    // Encodes each size once: the 256 px image serves all three files, and sizes listed twice in
    // the .icns reuse theirs.
    if (!sizes.TryGetValue(size, out var png)) sizes[size] = png = PngWriter.Encode(IconArt.Draw(size), size, size);
    return png;
}
File.WriteAllBytes(Path.Combine(folder, "vantiro.png"), Png(256));
File.WriteAllBytes(Path.Combine(folder, "vantiro.ico"), IconFiles.Ico([16, 24, 32, 48, 64, 256], IconArt.Draw, Png));
File.WriteAllBytes(Path.Combine(folder, "vantiro.icns"), IconFiles.Icns(Png));
Console.WriteLine($"Icon: vantiro.png, vantiro.ico, vantiro.icns in {folder}");
return 0;
