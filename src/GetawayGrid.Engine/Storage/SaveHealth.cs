namespace GetawayGrid.Engine.Storage;

/// <summary>
/// Whether the game can keep what the player does: the stores report every failed and every
/// successful write here, and the start checks that the folders can be written at all, so that
/// a player is told before investing in a level rather than after.
/// </summary>
public sealed class SaveHealth
{
    private readonly Action<string> _log;

    public SaveHealth(Action<string>? log = null) => _log = log ?? (_ => { });

    /// <summary>The folder of the first write that failed in this run, or null while every write went through.</summary>
    public string? FailedFolder { get; private set; }

    /// <summary>
    /// Raised when <see cref="FailedFolder"/> is set, on the thread that reported it: the frame's
    /// (writes end there, through the writer's delivery) or the world's start.
    /// </summary>
    public event Action? FirstFailure;

    /// <summary>Why the first write failed.</summary>
    public string? Reason { get; private set; }

    /// <summary>True while the latest write failed.</summary>
    public bool Failing { get; private set; }

    /// <summary>A write of <paramref name="file"/> failed.</summary>
    public void Failed(string file, string reason) => Report(Path.GetDirectoryName(Path.GetFullPath(file)) ?? file, reason);

    private void Report(string folder, string reason)
    {
        Failing = true;
        if (FailedFolder is not null) return;
        FailedFolder = folder;
        Reason = reason;
        _log($"progress cannot be saved in {folder}: {reason}");
        FirstFailure?.Invoke();
    }

    public void Succeeded() => Failing = false;

    /// <summary>How a store's write of <paramref name="file"/> ended (<paramref name="failure"/> null when it went through).</summary>
    internal static void Report(SaveHealth? health, string file, Exception? failure, Action<string> log)
    {
        if (failure is null)
        {
            health?.Succeeded();
            return;
        }
        log($"{Path.GetFileName(file)}: could not be saved: {failure.Message}");
        health?.Failed(file, failure.Message);
    }

    /// <summary>Tries whether files can be made in each folder, without leaving anything behind.</summary>
    public void CheckWritable(params string[] folders)
    {
        foreach (var folder in folders.Distinct())
            if (WriteProblem(folder) is { } problem)
                Report(Path.GetFullPath(folder), problem);
    }

    /// <summary>
    /// Null when a file can be created in <paramref name="folder"/>, or in the nearest folder above
    /// it that exists (the game creates the rest at its first save); otherwise why not.
    /// </summary>
    public static string? WriteProblem(string folder)
    {
        try
        {
            var dir = Path.GetFullPath(folder);
            while (!Directory.Exists(dir))
            {
                if (File.Exists(dir)) return $"{dir} is a file, not a folder";
                dir = Path.GetDirectoryName(dir);
                if (dir is null) return $"{folder} cannot be made";
            }
            var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
