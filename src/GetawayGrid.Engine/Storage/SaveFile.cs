using System.Text;
using System.Text.Json;

namespace GetawayGrid.Engine.Storage;

/// <summary>
/// How one of the game's files is laid out: a version and a fixed set of sections, each an
/// object of entries by key. <paramref name="IsValid"/> says whether an entry's value makes sense
/// in its section. With <paramref name="KeysPersist"/> a key is never removed once written, so a
/// file that lacks a key its backup holds has lost it.
/// </summary>
internal sealed record SaveLayout(string[] Sections, Func<string, JsonElement, bool> IsValid, Func<string, string> Expected, bool KeysPersist);

/// <summary>
/// Reading and writing the game's own JSON files so that damage never crashes the game and never
/// costs more progress than it must. A file that cannot be used is renamed aside (so no later save
/// can overwrite it) and its backup takes its place; an entry that makes no sense takes the
/// backup's value, with a copy of the file kept for whoever wants to look at it. A save only
/// turns the current file into the backup when that file reads cleanly, so a good backup is never
/// replaced by a bad file.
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

    /// <summary>Valid entries by section, then by key.</summary>
    public sealed class Sections(Dictionary<string, Dictionary<string, JsonElement>> bySection)
    {
        public IReadOnlyDictionary<string, JsonElement> this[string section] => bySection[section];
    }

    private sealed record Loaded(Dictionary<string, Dictionary<string, JsonElement>> Entries, List<(string Section, string Key, string Raw)> Bad)
    {
        /// <summary>
        /// Entries that make no sense, and (when keys persist) keys the backup holds that this file
        /// lost, among those that <paramref name="known"/> still counts; a null raw value means missing.
        /// </summary>
        public List<(string Section, string Key, string? Raw)> Gaps(Loaded? backup, SaveLayout layout, Func<string, string, bool>? known)
        {
            var gaps = Bad.Select(b => (b.Section, b.Key, (string?)b.Raw)).ToList();
            if (!layout.KeysPersist || backup is null) return gaps;
            foreach (var (section, entries) in backup.Entries)
                foreach (var key in entries.Keys)
                    if (!Entries[section].ContainsKey(key) && (known?.Invoke(section, key) ?? true) && !gaps.Exists(g => g.Section == section && g.Key == key))
                        gaps.Add((section, key, null));
            return gaps;
        }
    }

    /// <summary>
    /// The usable content of <paramref name="path"/>: its own entries, with the backup's value for
    /// each entry that makes no sense, or the backup's entries when the file is missing or
    /// unusable. Null when there is nothing usable at all. Never throws. <paramref name="known"/>
    /// names the keys the reader still uses (all when null): a key the backup holds that no reader
    /// uses any more (an item a later version dropped) is not missing.
    /// </summary>
    public static Sections? Read(string path, SaveLayout layout, Action<string> log, Func<string, string, bool>? known = null)
    {
        var name = Path.GetFileName(path);
        AtomicFile.RemoveLeftoverTemp(path, log);

        var main = Load(path, log, layout, out var mainDamaged);
        if (main is { Bad.Count: 0 } && !layout.KeysPersist) return new Sections(main.Entries);

        // A linked file keeps its backup beside its target, where the saves put it; a link to
        // something that is no file has it beside the link.
        var backupPath = new[] { AtomicFile.Resolve(path), path }.Select(AtomicFile.BackupPathOf).FirstOrDefault(Path.Exists)
            ?? AtomicFile.BackupPathOf(path);
        var backup = Load(backupPath, log, layout, out _);
        if (main is not null)
        {
            var gaps = main.Gaps(backup, layout, known);
            if (gaps.Count == 0) return new Sections(main.Entries);
            foreach (var (section, key, raw) in gaps)
            {
                var what = raw is null ? "missing" : $"{raw}, not {layout.Expected(section)}";
                if (backup is not null && backup.Entries[section].TryGetValue(key, out var value))
                {
                    main.Entries[section][key] = value;
                    log($"{name}: \"{key}\" in \"{section}\" is {what}; the backup's value is used");
                }
                else log($"{name}: \"{key}\" in \"{section}\" is {what}; ignored");
            }
            try
            {
                log($"{name}: a copy is kept as {Path.GetFileName(AtomicFile.CopyAside(path))}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log($"{name}: could not keep a copy: {e.Message}");
            }
            return new Sections(main.Entries);
        }

        if (backup is null)
        {
            if (mainDamaged) log($"{name}: no usable backup, starting from defaults");
            return null;
        }
        log(mainDamaged ? $"{name}: using the backup {Path.GetFileName(backupPath)}" : $"{name}: missing, using the backup {Path.GetFileName(backupPath)}");
        try
        {
            // Put the backup back in place, so the next start finds it even if nothing is saved
            // before then. Not overwriting: if the damaged file could not be moved, it stays.
            File.Copy(backupPath, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{name}: could not restore the backup: {e.Message}");
        }
        return new Sections(backup.Entries);
    }

    /// <summary>
    /// Writes <paramref name="contents"/> in place of <paramref name="path"/> (through a link, to its
    /// target). The file there becomes the backup only if it reads cleanly; anything else is kept
    /// aside. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> on failure.
    /// </summary>
    public static void Write(string path, string contents, SaveLayout layout, Action<string> log)
    {
        var target = AtomicFile.Resolve(path);
        var current = Load(target, _ => { }, layout, out var damaged, setAside: false);
        // Only keys this save writes can have been lost; what it leaves out is no longer used.
        var written = layout.KeysPersist ? Parse(contents, layout) : null;
        var backup = written is null ? null : Load(AtomicFile.BackupPathOf(target), _ => { }, layout, out _, setAside: false);
        var clean = current is not null
            && current.Gaps(backup, layout, (section, key) => written!.Entries[section].ContainsKey(key)).Count == 0;
        if (damaged)
            log($"{Path.GetFileName(path)}: kept as {Path.GetFileName(AtomicFile.SetAside(target))}");
        else if (current is not null && !clean)
            AtomicFile.CopyAside(target);
        AtomicFile.Write(target, contents, keepAsBackup: clean);
    }

    /// <summary>
    /// The file's entries, or null when it is missing (<paramref name="damaged"/> false) or
    /// unusable (<paramref name="damaged"/> true; set aside unless told otherwise).
    /// </summary>
    private static Loaded? Load(string path, Action<string> log, SaveLayout layout, out bool damaged, bool setAside = true)
    {
        var name = Path.GetFileName(path);
        damaged = false;
        try
        {
            if (!AtomicFile.TryRead(path, out var text)) return null;
            return Parse(text, layout);
        }
        // Whatever way a file fails to be ours (I/O, encoding, syntax, shape, a string the
        // decoder refuses), it is damaged: the game must start, and the file must survive.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            damaged = true;
            if (!setAside) return null;
            log($"{name}: unreadable ({e.Message})");
            try
            {
                log($"{name}: kept as {Path.GetFileName(AtomicFile.SetAside(path))}");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                log($"{name}: could not be moved aside: {e2.Message}");
            }
            return null;
        }
    }

    private static Loaded Parse(string text, SaveLayout layout)
    {
        using var document = JsonDocument.Parse(text, ReadOptions);
        // A copy that outlives the document, so entries can be handed out.
        var root = document.RootElement.Clone();
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected an object, found {root.ValueKind}");
        if (root.TryGetProperty("version", out var version)
            && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var v) && v == Version))
            throw new InvalidDataException($"unsupported version {version.GetRawText()}");
        var loaded = new Loaded(new(StringComparer.Ordinal), []);
        foreach (var section in layout.Sections)
        {
            // Every file of ours has every section: one without is not an empty store.
            if (!root.TryGetProperty(section, out var entries))
                throw new InvalidDataException($"no \"{section}\" section");
            if (entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"\"{section}\" is not an object");
            var valid = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (layout.IsValid(section, entry.Value)) valid[entry.Name] = entry.Value;
                else
                {
                    // A later valid duplicate of the key wins, as it would for any JSON reader.
                    valid.Remove(entry.Name);
                    loaded.Bad.Add((section, entry.Name, entry.Value.GetRawText()));
                }
            }
            loaded.Bad.RemoveAll(b => b.Section == section && valid.ContainsKey(b.Key));
            loaded.Entries[section] = valid;
        }
        return loaded;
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
