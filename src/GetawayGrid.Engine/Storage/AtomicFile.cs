using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace GetawayGrid.Engine.Storage;

/// <summary>
/// Whole-file text writes that a crash, a power cut or a full disk can interrupt at any point
/// without leaving a half-written file: the old content or the new one is there, never a mix.
/// </summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string BackupPathOf(string path) => path + ".bak";
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="contents"/> to a temporary file beside <paramref name="path"/>, forces it
    /// to disk and renames it into place, keeping the current file as <c>.bak</c> when
    /// <paramref name="keepAsBackup"/> (otherwise the backup is left as it is). Creates the folder
    /// when needed. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// on failure, in which case the file at <paramref name="path"/> is untouched.
    /// </summary>
    public static void Write(string path, string contents, bool keepAsBackup = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = TempPathOf(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(contents));
                stream.Flush(flushToDisk: true);
            }
            if (keepAsBackup && File.Exists(path))
                Replace(temp, path, BackupPathOf(path));
            else
                File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The file a link finally points to, or <paramref name="path"/> itself when it is no link. Saves
    /// go there, so that a store file linked into another folder keeps receiving them.
    /// </summary>
    public static string Resolve(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is null) return path;
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links: treat it as the file itself, which then reads as damaged.
            return path;
        }
    }

    /// <summary>A temporary file is only ever left by a save that was cut off; it holds nothing the game needs.</summary>
    public static void RemoveLeftoverTemp(string path, Action<string> log)
    {
        foreach (var temp in new[] { TempPathOf(path), TempPathOf(Resolve(path)) }.Distinct())
        {
            try
            {
                if (!File.Exists(temp)) continue;
                File.Delete(temp);
                log($"{Path.GetFileName(path)}: removed {Path.GetFileName(temp)} left by an interrupted save");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"{Path.GetFileName(path)}: could not remove {Path.GetFileName(temp)}: {e.Message}");
            }
        }
    }

    /// <summary>Far above any store the game writes; a bigger file is not one of ours.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>
    /// False when there is no such file. A file that exists but cannot be read, is no regular file
    /// (a folder, a device, a pipe), is empty, is larger than <see cref="MaxBytes"/> or is not valid
    /// UTF-8 throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>,
    /// <see cref="InvalidDataException"/>): it is damaged, not absent.
    /// </summary>
    public static bool TryRead(string path, [NotNullWhen(true)] out string? contents)
    {
        contents = null;
        var target = new FileInfo(Resolve(path));
        if (!target.Exists)
        {
            if (Directory.Exists(target.FullName)) throw new InvalidDataException("it is a folder, not a file");
            return false;
        }
        // Devices and pipes report no size, and opening a pipe would wait for a writer forever: a
        // size of zero is never worth opening.
        if (target.Length == 0) throw new InvalidDataException("it is empty or not a regular file");
        if (target.Length > MaxBytes) throw new InvalidDataException($"it is larger than {MaxBytes >> 20} MB");
        var bytes = ReadAtMost(target.FullName, MaxBytes);
        var text = bytes.AsSpan();
        // Editors on Windows like to add a byte-order mark; it is not damage.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            contents = Utf8.GetString(text);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("not UTF-8 text", e);
        }
        return true;
    }

    // The size seen before opening may be stale, or a lie; the read itself stops at the limit.
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) throw new InvalidDataException($"it is larger than {limit >> 20} MB");
        }
        return buffer.ToArray();
    }

    /// <summary>Renames a damaged file to the first free <c>&lt;name&gt;.corrupt-&lt;n&gt;</c> and returns that path.</summary>
    public static string SetAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var target = KeptPath(path, n);
            if (Path.Exists(target)) continue;
            try
            {
                // A folder in the file's place is moved aside too, or no save could ever succeed.
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (Path.Exists(target) && Path.Exists(path))
            {
                // Someone took this number between the check and the move; try the next one.
            }
        }
    }

    /// <summary>
    /// Keeps a copy of a file that is still in use under the first free <c>.corrupt-&lt;n&gt;</c>
    /// name. When the latest kept copy already has the same bytes, that copy is returned instead,
    /// so that starting the game again and again does not pile up identical copies.
    /// </summary>
    public static string CopyAside(string path)
    {
        var bytes = File.ReadAllBytes(path);
        string? latest = null;
        for (var n = 1; ; n++)
        {
            var target = KeptPath(path, n);
            if (File.Exists(target))
            {
                latest = target;
                continue;
            }
            if (latest is not null && File.ReadAllBytes(latest).AsSpan().SequenceEqual(bytes)) return latest;
            try
            {
                File.Copy(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
            }
        }
    }

    private static string KeptPath(string path, int n) => $"{path}.corrupt-{n}";

    private static void Replace(string temp, string path, string backup)
    {
        try
        {
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
        }
        catch (IOException) when (File.Exists(temp) && File.Exists(path))
        {
            // Some file systems (network shares, FAT sticks) refuse an in-place replace. Copying the
            // backup first still leaves a complete file at every moment.
            File.Copy(path, backup, overwrite: true);
            File.Move(temp, path, overwrite: true);
        }
    }
}
