using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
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

    [JsonConverter(typeof(JsonStringEnumConverter<Antialiasing>))]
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

    public static DisplaySettings Load(DataPaths paths, GameLog log)
    {
        var path = paths.ConfigFile(FileName);
        if (!AtomicFile.TryRead(path, out var json)) return new DisplaySettings();
        try
        {
            return JsonSerializer.Deserialize<DisplaySettings>(json) ?? new DisplaySettings();
        }
        catch (JsonException e)
        {
            log.Info($"warning: {FileName} could not be read ({e.Message}); using the defaults");
            return new DisplaySettings();
        }
    }

    public void Save(DataPaths paths, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(paths.ConfigDir);
            AtomicFile.Write(paths.ConfigFile(FileName), JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true }));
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
