using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Storage;

/// <summary>A folder of its own per test, so tests can run side by side.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gg-storage-" + Guid.NewGuid().ToString("N"));
    public DataPaths Paths => new(Path);
    public List<string> Log { get; } = [];

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files present, sorted.</summary>
    public string[] Files() =>
        Directory.Exists(Path)
            ? Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray()
            : [];

    public void Write(string name, string text)
    {
        Directory.CreateDirectory(Path);
        System.IO.File.WriteAllText(File(name), text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
