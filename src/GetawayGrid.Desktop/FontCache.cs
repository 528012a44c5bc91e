using System.Runtime.InteropServices;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>
/// The shipped font (Chinese and Latin in one face) as one glyph atlas. The file is read and
/// the Latin glyphs are rasterised on a worker while the window opens; a screen's own
/// characters are added with <see cref="Prepare"/> before the screen is drawn, so the atlas
/// is rebuilt at most once a frame and never while text drawn with it is still queued.
/// Glyphs are rasterised once each; a rebuild only packs them again.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    public const int BaseSize = 64;
    private const int Padding = 4;
    private const string Punctuation = "·—…“”‘’、，。！？：；（）《》【】←↑→↓⇈⇊⇇⇉✓✕★☆";

    private readonly Task<(byte[] file, List<GlyphInfo> glyphs)> _loading;
    private byte[]? _file;
    private readonly List<GlyphInfo> _glyphs = new();
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<string> _seen = new();
    private readonly List<int> _missing = new();
    private Font _font;
    private bool _built;

    public FontCache(string path)
    {
        _loading = Task.Run(() =>
        {
            var first = Enumerable.Range(32, 127 - 32).Concat(Punctuation.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
            var file = File.ReadAllBytes(path);
            return (file, Rasterise(file, first));
        });
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "fonts", "wqy-microhei.ttf");

    /// <summary>How many times the atlas has been built (for tests and benchmarks).</summary>
    public int Builds { get; private set; }

    /// <summary>Makes sure every character of these texts is in the atlas, rebuilding it once if not.</summary>
    public void Prepare(IEnumerable<string> texts)
    {
        EnsureLoaded();
        foreach (var text in texts) Collect(text);
        if (_missing.Count > 0 || _staged == null && !_built) Stage();
        if (_staged != null) Commit();
    }

    /// <summary>
    /// Rasterises these texts' characters and packs the atlas without touching the GPU, so it
    /// can run off the frame thread; the next <see cref="Prepare"/> or <see cref="For"/> uploads it.
    /// Never at the same time as anything else on this cache.
    /// </summary>
    public void PrepareAhead(IEnumerable<string> texts)
    {
        EnsureLoaded();
        foreach (var text in texts) Collect(text);
        Stage();
    }

    /// <summary>The font for a text; a character not prepared for is added at once (the queued text is drawn first).</summary>
    public Font For(string text)
    {
        EnsureLoaded();
        Collect(text);
        if (_missing.Count > 0 || _staged == null && !_built) Stage();
        if (_staged != null) Commit();
        return _font;
    }

    private void EnsureLoaded()
    {
        if (_file != null) return;
        var (file, glyphs) = _loading.Result;
        _file = file;
        foreach (var g in glyphs) { _glyphs.Add(g); _codepoints.Add(g.Value); }
    }

    private void Collect(string text)
    {
        if (!_seen.Add(text)) return;
        if (_seen.Count > 20000) _seen.Clear();
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !_codepoints.Contains(rune.Value) && !_missing.Contains(rune.Value)) _missing.Add(rune.Value);
    }

    private sealed class StagedAtlas
    {
        public Image Image;
        public Rectangle* Recs;
        public GlyphInfo* Glyphs;
        public int Count;
    }

    private StagedAtlas? _staged;

    private void Stage()
    {
        if (_missing.Count > 0)
        {
            foreach (var g in Rasterise(_file!, _missing.ToArray())) { _glyphs.Add(g); _codepoints.Add(g.Value); }
            _missing.Clear();
        }
        if (_staged != null) FreeStaged();
        var count = _glyphs.Count;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        for (var i = 0; i < count; i++) glyphs[i] = _glyphs[i];
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, BaseSize, Padding, 0);
        // The mip chain is made here: a software renderer's own mipmap generation takes a
        // hundred milliseconds for this one atlas.
        Raylib.ImageMipmaps(&atlas);
        _staged = new StagedAtlas { Image = atlas, Recs = recs, Glyphs = glyphs, Count = count };
    }

    private void Commit()
    {
        var st = _staged!;
        _staged = null;
        // Text already queued this frame still refers to the old atlas: draw it before the atlas goes.
        if (_built) Rlgl.DrawRenderBatchActive();
        Release();
        var texture = Raylib.LoadTextureFromImage(st.Image);
        Raylib.UnloadImage(st.Image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _font = new Font { BaseSize = BaseSize, GlyphCount = st.Count, GlyphPadding = Padding, Texture = texture, Recs = st.Recs, Glyphs = st.Glyphs };
        _built = true;
        Builds++;
    }

    private void FreeStaged()
    {
        Raylib.UnloadImage(_staged!.Image);
        Raylib.MemFree(_staged.Recs);
        Raylib.MemFree(_staged.Glyphs);
        _staged = null;
    }

    private static List<GlyphInfo> Rasterise(byte[] file, int[] codepoints)
    {
        var list = new List<GlyphInfo>(codepoints.Length);
        if (codepoints.Length == 0) return list;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return list;
            for (var i = 0; i < codepoints.Length; i++) list.Add(glyphs[i]);
            // The list keeps the glyph images; only the array that held them goes.
            Raylib.MemFree(glyphs);
        }
        return list;
    }

    private void Release()
    {
        if (!_built) return;
        Raylib.UnloadTexture(_font.Texture);
        Raylib.MemFree(_font.Recs);
        Raylib.MemFree(_font.Glyphs);
        _built = false;
    }

    public void Dispose()
    {
        if (_staged != null) FreeStaged();
        Release();
        foreach (var g in _glyphs) Raylib.UnloadImage(g.Image);
        _glyphs.Clear();
    }
}
