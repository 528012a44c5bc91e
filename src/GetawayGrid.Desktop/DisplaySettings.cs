using System.Runtime.InteropServices;
using System.Text.Json;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Desktop;

public enum Antialiasing { Auto, On, Off }

/// <summary>
/// Window settings kept in "display.json" beside the other settings. Multisampling must be
/// asked for before the window opens, and whether it is worth its cost depends on the GPU:
/// on a software renderer 4x MSAA doubles the cost of every frame. So "auto" decides by the
/// renderer the previous run found, and turns it on only for a hardware GPU.
/// </summary>
public sealed class DisplaySettings
{
    public const string FileName = "display.json";

    public Antialiasing antialiasing { get; set; } = Antialiasing.Auto;

    /// <summary>The OpenGL renderer's name as the last window reported it.</summary>
    public string? renderer { get; set; }

    private static readonly string[] SoftwareRenderers =
        { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe", "basic render" };

    public static bool IsSoftwareRenderer(string name)
    {
        foreach (var s in SoftwareRenderers)
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Whether to open the window with MSAA. With no renderer known yet it stays off: a first
    /// run on a software renderer should not pay for it, and a GPU gets it from the next launch.
    /// </summary>
    public bool WantsMsaa(Antialiasing? overrideForRun = null) => (overrideForRun ?? antialiasing) switch
    {
        Antialiasing.On => true,
        Antialiasing.Off => false,
        _ => renderer != null && !IsSoftwareRenderer(renderer),
    };

    /// <summary>
    /// Reads a settings text of the same form on a worker. The JSON reader's first use in a
    /// process sets up its tables, which takes longer than reading the options; begun as the
    /// launcher starts, it is done by the time <see cref="Load"/> reads the real file, just
    /// before the window opens.
    /// </summary>
    public static Task ReadAhead() => Task.Run(() => Parse($$"""{"{{nameof(antialiasing)}}": "{{Antialiasing.Auto}}", "{{nameof(renderer)}}": "llvmpipe"}"""));

    // Read before the window opens on every start, so by hand: the serializer's first use, which
    // looks the type over, costs more than the rest of the launch before the window.
    public static DisplaySettings Load(DataPaths paths, GameLog log)
    {
        var path = paths.ConfigFile(FileName);
        if (!AtomicFile.TryRead(path, out var json)) return new DisplaySettings();
        try
        {
            return Parse(json);
        }
        catch (JsonException e)
        {
            log.Info($"warning: {FileName} could not be read ({e.Message}); using the defaults");
            return new DisplaySettings();
        }
    }

    private static DisplaySettings Parse(string json)
    {
        var settings = new DisplaySettings();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return settings;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"an object was expected, not {root.ValueKind}");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(antialiasing):
                    settings.antialiasing = p.Value.ValueKind == JsonValueKind.String &&
                                            Enum.TryParse<Antialiasing>(p.Value.GetString(), ignoreCase: true, out var a) && Enum.IsDefined(a)
                        ? a
                        : throw new JsonException($"\"{nameof(antialiasing)}\" is one of {string.Join(", ", Enum.GetNames<Antialiasing>())}");
                    break;
                case nameof(renderer):
                    settings.renderer = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString(),
                        JsonValueKind.Null => null,
                        _ => throw new JsonException($"\"{nameof(renderer)}\" is a text"),
                    };
                    break;
            }
        }
        return settings;
    }

    public void Save(DataPaths paths, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(paths.ConfigDir);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString(nameof(antialiasing), antialiasing.ToString());
                w.WriteString(nameof(renderer), renderer);
                w.WriteEndObject();
            }
            AtomicFile.Write(paths.ConfigFile(FileName), System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"warning: {FileName} could not be written: {e.Message}");
        }
    }

    /// <summary>GL_RENDERER of the current context, or null when it cannot be asked.</summary>
    public static unsafe string? QueryRenderer()
    {
        const uint GlRenderer = 0x1F01;
        var lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) return null;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return null;
            var s = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
