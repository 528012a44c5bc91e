using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>
/// The shipped font (Chinese and Latin in one face) as glyph atlases rasterised at the sizes the
/// texts are drawn at, in a few size steps: a text is drawn from the smallest step at or above
/// its size, so it is never scaled down by more than a fifth nor scaled up, and stays crisp at
/// any window size, interface size or monitor density. Each step holds only the characters
/// drawn at it. The file is mapped on a worker while the window opens; a screen's characters are
/// added with <see cref="Prepare"/> before the screen is drawn, so each atlas is rebuilt at most
/// once a frame and never while text drawn with it is still queued. Glyphs are rasterised once
/// per step; a rebuild only packs them again.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    /// <summary>The sizes the glyphs are rasterised at, in pixels, about a quarter apart.</summary>
    public static readonly int[] Steps = [12, 15, 19, 24, 30, 38, 48, 60, 75, 94, 118, 148, 185, 232, 290];

    private const int Padding = 2;

    private readonly Task<FontFile> _loading;
    private FontFile? _file;
    private readonly Dictionary<int, Atlas> _atlases = new();
    private readonly HashSet<(string, int)> _seen = new();

    public FontCache(string path)
    {
        _loading = Task.Run(() => new FontFile(path));
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "fonts", "wqy-microhei.ttf");

    /// <summary>How many times an atlas has been built (for tests and benchmarks).</summary>
    public int Builds { get; private set; }

    /// <summary>How many size steps have an atlas.</summary>
    public int StepsInUse => _atlases.Count;

    /// <summary>The step a text drawn at <paramref name="size"/> pixels is rasterised at.</summary>
    public static int StepFor(float size)
    {
        foreach (var s in Steps)
            if (s >= size - 0.01f) return s;
        return Steps[^1];
    }

    /// <summary>Makes sure every character of these texts is in the atlas of its size, rebuilding each atlas once if not.</summary>
    public void Prepare(IEnumerable<(string text, float size)> texts)
    {
        EnsureLoaded();
        foreach (var (text, size) in texts) Collect(text, size);
        foreach (var atlas in _atlases.Values)
        {
            if (atlas.NeedsStage) atlas.Stage(_file!);
            if (atlas.Staged) Commit(atlas);
        }
    }

    /// <summary>
    /// Rasterises these texts' characters and packs the atlases without touching the GPU, so it
    /// can run off the frame thread; the next <see cref="Prepare"/> or <see cref="For"/> uploads them.
    /// Never at the same time as anything else on this cache.
    /// </summary>
    public void PrepareAhead(IEnumerable<(string text, float size)> texts)
    {
        EnsureLoaded();
        foreach (var (text, size) in texts) Collect(text, size);
        // One after another: a screen's steps take a few milliseconds each, less than handing them to workers would.
        foreach (var atlas in _atlases.Values)
            if (atlas.NeedsStage) atlas.Stage(_file!);
    }

    /// <summary>The font and the step size for a text drawn at this size; a character not prepared for is added at once (the queued text is drawn first).</summary>
    public Font For(string text, float size)
    {
        EnsureLoaded();
        var atlas = Collect(text, size);
        if (atlas.NeedsStage) atlas.Stage(_file!);
        if (atlas.Staged) Commit(atlas);
        return atlas.Font;
    }

    /// <summary>
    /// Where an atlas of this size is plain opaque white: raylib ends every atlas it packs with a
    /// 3x3 white block in the bottom-right corner, written over whatever lies there, and its middle
    /// texel, filtered, only meets white. Shapes drawn from it share the texture of the glyphs.
    /// </summary>
    public static Rectangle WhiteTexel(int width, int height) => new(width - 2, height - 2, 1, 1);

    private void EnsureLoaded() => _file ??= _loading.Result;

    private Atlas Collect(string text, float size)
    {
        var step = StepFor(size);
        if (!_atlases.TryGetValue(step, out var atlas)) _atlases[step] = atlas = new Atlas(step);
        if (!_seen.Add((text, step))) return atlas;
        if (_seen.Count > 20000) _seen.Clear();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32) atlas.Want(rune.Value);
        // A space is needed for its advance even where no text has one yet.
        atlas.Want(' ');
        return atlas;
    }

    private void Commit(Atlas atlas)
    {
        // Text already queued this frame may still refer to the old atlas: draw it before the atlas goes.
        if (atlas.Built) Rlgl.DrawRenderBatchActive();
        atlas.Commit();
        Builds++;
    }

    /// <summary>One size step: its glyphs, the atlas being packed off the frame thread, and the font on the GPU.</summary>
    private sealed class Atlas(int size)
    {
        private readonly List<GlyphInfo> _glyphs = new();
        private readonly HashSet<int> _codepoints = new();
        private readonly List<int> _missing = new();
        private Image _image;
        private Rectangle* _recs;
        private GlyphInfo* _packed;
        private int _count;

        public Font Font;
        public bool Built { get; private set; }
        public bool Staged { get; private set; }

        public bool NeedsStage => _missing.Count > 0 || !Staged && !Built;

        public void Want(int codepoint)
        {
            if (!_codepoints.Contains(codepoint) && !_missing.Contains(codepoint)) _missing.Add(codepoint);
        }

        public void Stage(FontFile file)
        {
            if (_missing.Count > 0)
            {
                foreach (var g in Rasterise(file, _missing.ToArray(), size)) { _glyphs.Add(g); _codepoints.Add(g.Value); }
                _missing.Clear();
            }
            if (Staged) FreeStaged();
            _count = _glyphs.Count;
            _packed = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, _count) * sizeof(GlyphInfo)));
            for (var i = 0; i < _count; i++) _packed[i] = _glyphs[i];
            // The packer sizes the atlas from the size it is given times the glyphs' widths; glyphs
            // of this face stand taller than the size, so it is given their height, with room to spare.
            var tallest = size;
            for (var i = 0; i < _count; i++) tallest = Math.Max(tallest, _packed[i].Image.Height);
            Rectangle* recs = null;
            _image = Raylib.GenImageFontAtlas(_packed, &recs, _count, tallest + tallest / 4, Padding, 1);
            _recs = recs;
            Staged = true;
        }

        public void Commit()
        {
            Release();
            var texture = Raylib.LoadTextureFromImage(_image);
            Raylib.UnloadImage(_image);
            // Drawn at its own size or a little below it: plain bilinear filtering keeps it sharp.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Font = new Font { BaseSize = size, GlyphCount = _count, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _packed };
            Staged = false;
            Built = true;
        }

        private void FreeStaged()
        {
            Raylib.UnloadImage(_image);
            Raylib.MemFree(_recs);
            Raylib.MemFree(_packed);
            Staged = false;
        }

        private void Release()
        {
            if (!Built) return;
            Raylib.UnloadTexture(Font.Texture);
            Raylib.MemFree(Font.Recs);
            Raylib.MemFree(Font.Glyphs);
            Built = false;
        }

        public void Dispose()
        {
            if (Staged) FreeStaged();
            Release();
            foreach (var g in _glyphs) Raylib.UnloadImage(g.Image);
            _glyphs.Clear();
        }
    }

    private static List<GlyphInfo> Rasterise(FontFile file, int[] codepoints, int size)
    {
        var list = new List<GlyphInfo>(codepoints.Length);
        if (codepoints.Length == 0) return list;
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file.Data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return list;
            for (var i = 0; i < codepoints.Length; i++) list.Add(glyphs[i]);
            // The list keeps the glyph images; only the array that held them goes.
            Raylib.MemFree(glyphs);
        }
        file.ReleasePages();
        return list;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
        if (_loading.IsCompletedSuccessfully) _loading.Result.Dispose();
        _file = null;
    }

    /// <summary>
    /// The face's file mapped into memory rather than read: a screen's glyphs touch a few pages of
    /// its 4.6 MB, and only those need to be in memory.
    /// </summary>
    private sealed class FontFile : IDisposable
    {
        private readonly System.IO.MemoryMappedFiles.MemoryMappedFile _map;
        private readonly System.IO.MemoryMappedFiles.MemoryMappedViewAccessor _view;
        private byte* _start;

        public FontFile(string path)
        {
            Length = checked((int)new FileInfo(path).Length);
            _map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            _view = _map.CreateViewAccessor(0, Length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref _start);
        }

        public int Length { get; }

        /// <summary>
        /// Lets the pages read for the glyphs just rasterised go from this process's memory: the
        /// system maps a block of pages around each one read, which left half the face resident
        /// for a screen's few hundred characters. They stay in the system's file cache, so the
        /// next glyphs read them back cheaply.
        /// </summary>
        public void ReleasePages()
        {
            if (_start == null || !OperatingSystem.IsLinux()) return;
            madvise(_start, (nuint)(Length + (long)_view.PointerOffset), MadviseDontNeed);
        }

        private const int MadviseDontNeed = 4;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int madvise(void* start, nuint length, int advice);

        public byte* Data => _start + _view.PointerOffset;

        public void Dispose()
        {
            if (_start == null) return;
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _start = null;
            _view.Dispose();
            _map.Dispose();
        }
    }
}
