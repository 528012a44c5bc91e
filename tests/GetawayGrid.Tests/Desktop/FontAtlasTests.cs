using GetawayGrid.Desktop;
using Raylib_cs;

namespace GetawayGrid.Tests.Desktop;

public unsafe class FontAtlasTests
{
    // Panels and buttons are drawn from the glyph atlas's white texel: were it ever covered by a
    // glyph or left transparent, every shape on screen would come out see-through or speckled.
    [Theory]
    [InlineData("A", 12)]
    [InlineData("燃油 55 / 55 提示 (3) 暂停", 24)]
    [InlineData("拖动地图：平移视角 · 双击：回到车辆 M：全图 · 滚轮或 =/-：缩放 玩法提示 abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789", 38)]
    [InlineData("逃脱迷城", 148)]
    public void Every_atlas_has_opaque_white_where_shapes_are_drawn_from(string text, int size)
    {
        var font = File.ReadAllBytes(FontCache.DefaultPath);
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Append(' ').Distinct().ToArray();
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, font.Length, size, cps, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null);
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size + size / 4, 2, 1);
            try
            {
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
                var white = FontCache.WhiteTexel(atlas.Width, atlas.Height);
                var pixels = (byte*)atlas.Data;
                // The texel and its eight neighbours, which bilinear filtering blends in at its edges.
                for (var y = (int)white.Y - 1; y <= (int)white.Y + 1; y++)
                    for (var x = (int)white.X - 1; x <= (int)white.X + 1; x++)
                    {
                        var at = (y * atlas.Width + x) * 2;
                        Assert.True((pixels[at], pixels[at + 1]) == (255, 255), $"texel {x},{y} of {atlas.Width}x{atlas.Height} is {pixels[at]}/{pixels[at + 1]}");
                    }
            }
            finally
            {
                Raylib.UnloadImage(atlas);
                Raylib.MemFree(recs);
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
