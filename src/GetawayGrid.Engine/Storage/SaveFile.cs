using System.Text;
using System.Text.Json;

namespace GetawayGrid.Engine.Storage;

/// <summary>
/// Reading the game's own JSON files so that damage never crashes the game and never costs more
/// progress than it must. A file that cannot be read or parsed is renamed aside (so no later save
/// can overwrite it) and its backup takes its place; entries that make no sense are dropped one
/// by one, with a copy of the file kept for whoever wants to look at it.
/// </summary>
internal static class SaveFile
{
    public const int Version = 1;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // Hand-edited files are common among players; forgive what is harmless.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true };

    /// <summary>
    /// The parsed content of <paramref name="path"/>, or of its backup when the file is there but
    /// unusable; null when there is nothing usable. A missing file means a fresh start: its
    /// backup is not consulted, so deleting the file really resets what it holds.
    /// <paramref name="parse"/> throws <see cref="JsonException"/> or
    /// <see cref="InvalidDataException"/> for a file it cannot use and adds to the list the entries
    /// it skipped.
    /// </summary>
    public static T? Read<T>(string path, Func<string, List<string>, T> parse, Action<string> log) where T : class
    {
        var name = Path.GetFileName(path);
        var (main, value) = TryParse(path, parse, log);
        if (main != Outcome.Unusable) return value;

        var backup = AtomicFile.BackupPathOf(path);
        (var fallback, value) = TryParse(backup, parse, log);
        if (fallback != Outcome.Parsed)
        {
            log($"{name}: no usable backup, starting from defaults");
            return null;
        }
        log($"{name}: using the backup {Path.GetFileName(backup)}");
        try
        {
            // Put the backup back in place, so the next start finds it even if nothing is saved
            // before then. Not overwriting: if the damaged file could not be moved, it stays.
            File.Copy(backup, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{name}: could not restore the backup: {e.Message}");
        }
        return value;
    }

    private enum Outcome { Absent, Parsed, Unusable }

    private static (Outcome, T?) TryParse<T>(string path, Func<string, List<string>, T> parse, Action<string> log) where T : class
    {
        var name = Path.GetFileName(path);
        T value;
        var skipped = new List<string>();
        try
        {
            if (!AtomicFile.TryRead(path, out var text)) return (Outcome.Absent, null);
            value = parse(text, skipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
        {
            log($"{name}: unreadable ({e.Message})");
            try
            {
                log($"{name}: kept as {Path.GetFileName(AtomicFile.SetAside(path))}");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                log($"{name}: could not be moved aside: {e2.Message}");
            }
            return (Outcome.Unusable, null);
        }
        if (skipped.Count > 0)
        {
            foreach (var line in skipped) log($"{name}: {line}");
            try
            {
                log($"{name}: a copy is kept as {Path.GetFileName(AtomicFile.CopyAside(path))}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"{name}: could not keep a copy: {e.Message}");
            }
        }
        return (Outcome.Parsed, value);
    }

    /// <summary>The top-level object, checked to be one of ours. Dispose the document after use.</summary>
    public static JsonElement Root(JsonDocument document)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected an object, found {root.ValueKind}");
        if (root.TryGetProperty("version", out var version) && !(version.TryGetInt32(out var v) && v == Version))
            throw new InvalidDataException($"unsupported version {version.GetRawText()}");
        return root;
    }

    public static JsonDocument Parse(string text) => JsonDocument.Parse(text, ReadOptions);

    /// <summary>The entries of a section; an absent section has none, a section that is not an object is damage.</summary>
    public static IEnumerable<JsonProperty> Section(JsonElement root, string section)
    {
        if (!root.TryGetProperty(section, out var value)) return [];
        if (value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"\"{section}\" is not an object");
        return value.EnumerateObject();
    }

    /// <summary>A JSON integer in the 32-bit range; 5.0, "5" and 3000000000 are not.</summary>
    public static bool TryInt(JsonElement value, out int result)
    {
        result = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result);
    }

    public static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriteOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
