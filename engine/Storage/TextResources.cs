namespace Vantiro.Engine.Storage;

/// <summary>
/// Text resources by path under the content folder (copied next to the binaries). A path is looked up as given,
/// then with ".txt", ".xml", ".json" or ".tsv" added. Paths cannot leave the content folder.
/// </summary>
public sealed class TextResources
{
    private static readonly string[] Extensions = ["", ".txt", ".xml", ".json", ".tsv"];

    public TextResources(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The text at the path, or null when there is none.</summary>
    public string? Load(string path)
    {
        var file = Resolve(path);
        return file == null ? null : File.ReadAllText(file);
    }

    public bool Exists(string path) => Resolve(path) != null;

    private string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(Root, path.TrimStart('/') + ext));
            if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>Static access to the current run's text resources.</summary>
public static class Resources
{
    public static string? LoadText(string path) => Runtime.Current.Resources.Load(path);
}
