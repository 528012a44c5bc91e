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
    /// to disk, keeps the current file as <c>.bak</c> and renames the new one into place. Creates the
    /// folder when needed. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// on failure, in which case the file at <paramref name="path"/> is untouched.
    /// </summary>
    public static void Write(string path, string contents)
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
            if (File.Exists(path))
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
    /// False when there is no such file. A file that exists but cannot be read, or is not valid
    /// UTF-8, throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>,
    /// <see cref="InvalidDataException"/>): it is damaged, not absent.
    /// </summary>
    public static bool TryRead(string path, [NotNullWhen(true)] out string? contents)
    {
        contents = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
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

    /// <summary>Renames a damaged file to the first free <c>&lt;name&gt;.corrupt-&lt;n&gt;</c> and returns that path.</summary>
    public static string SetAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var target = KeptPath(path, n);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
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
