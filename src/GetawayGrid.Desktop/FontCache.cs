using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>
/// The shipped font (Chinese and Latin in one face), loaded with the glyphs the screens use.
/// A text with a character the atlas lacks makes the atlas grow once; every later frame
/// finds it there.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;
    private readonly string _path;
    private readonly HashSet<int> _codepoints = new();
    private readonly HashSet<string> _seen = new();
    private Font _font;
    private bool _loaded;

    public FontCache(string path)
    {
        _path = path;
        for (var c = 32; c < 127; c++) _codepoints.Add(c);
        foreach (var c in "·—…“”‘’、，。！？：；（）《》【】←↑→↓⇈⇊⇇⇉✓✕★☆") _codepoints.Add(c);
        Reload();
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "fonts", "wqy-microhei.ttf");

    public Font For(string text)
    {
        if (_seen.Add(text))
        {
            var grew = false;
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && _codepoints.Add(rune.Value)) grew = true;
            if (grew) Reload();
            if (_seen.Count > 20000) _seen.Clear();
        }
        return _font;
    }

    private void Reload()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        var cps = _codepoints.OrderBy(c => c).ToArray();
        _font = Raylib.LoadFontEx(_path, BaseSize, cps, cps.Length);
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
