/*
 * Runs FontSet.Rasterise and inspects the raw pixels it returns: the white patch, the glyph
 * rectangles of each size and the smaller mip levels stored behind the image. The result lives in
 * unmanaged memory, so Check reads it through pointers and frees it in its finally block, whether
 * or not an assertion failed.
 */
using System.Runtime.InteropServices;
using CoinPusher.Desktop.Window;
using Raylib_cs;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>The glyph image made on workers before the window opens (no window needed).</summary>
public class FontAtlasTests
{
    [Fact]
    public async Task The_packed_image_holds_every_size_apart_under_a_white_patch_with_the_whole_mip_chain() =>
        Check(await FontSet.Rasterise());

    private static unsafe void Check(FontSet.Rasterised r)
    {
        try
        {
            // Fails with the rasteriser's own message before any pixel is read.
            Assert.True(r.Complete, r.Error);
            var img = r.Atlas;
            int w = img.Width, h = img.Height;
            // This format has two bytes a pixel, grey then alpha, and every offset below relies on
            // it. As an example of the level count, 1024 x 512 gives 1 + 10 = 11.
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, img.Format);
            // Raylib uploads the levels one after the other, halving down to 1 x 1.
            Assert.Equal(1 + (int)Math.Floor(Math.Log2(Math.Max(w, h))), img.Mipmaps);
            var px = (byte*)img.Data;
            for (var y = 0; y < 16; y++)
                for (var x = 0; x < 16; x++)
                    Assert.True(px[(y * w + x) * 2] == 255 && px[(y * w + x) * 2 + 1] == 255, $"white patch not opaque white at {x},{y}");

            // Each size's glyphs lie in a band of their own below the patch, inside the image, with ink.
            var bandEnd = 16f;
            for (var size = 0; size < r.Recs.Length; size++)
            {
                float top = float.MaxValue, bottom = 0;
                // Sums the alpha bytes inside this size's rectangles; zero would mean that they
                // point at empty image.
                long ink = 0;
                for (var g = 0; g < r.Codepoints.Length; g++)
                {
                    var rec = r.Recs[size][g];
                    Assert.True(rec.X >= 0 && rec.X + rec.Width <= w && rec.Y + rec.Height <= h, $"size {size} glyph {g} outside the image: {rec.X},{rec.Y} {rec.Width}x{rec.Height}");
                    top = MathF.Min(top, rec.Y);
                    bottom = MathF.Max(bottom, rec.Y + rec.Height);
                    for (var y = (int)rec.Y; y < (int)(rec.Y + rec.Height); y++)
                        for (var x = (int)rec.X; x < (int)(rec.X + rec.Width); x++) ink += px[(y * w + x) * 2 + 1];
                }
                Assert.True(top >= bandEnd, $"size {size} starts at {top}, inside the band above (ends {bandEnd})");
                Assert.True(ink > 0, $"size {size} has no ink where its glyphs are");
                // The bottom edge is exclusive, so the next size may start exactly here.
                bandEnd = bottom;
            }

            // The first mip level is the 2 x 2 average of the image (sampled over a glyph-rich band).
            var level1 = px + (long)w * h * 2;
            // Integer halving drops the last column or row of an odd size.
            int w1 = w / 2, h1 = h / 2;
            for (var y = 8; y < h1; y += 7)
                for (var x = 0; x < w1; x += 5)
                    for (var c = 0; c < 2; c++)
                    {
                        var sum = px[((2 * y) * w + 2 * x) * 2 + c] + px[((2 * y) * w + 2 * x + 1) * 2 + c] + px[((2 * y + 1) * w + 2 * x) * 2 + c] + px[((2 * y + 1) * w + 2 * x + 1) * 2 + c];
                        // Adding 2 before the shift rounds to nearest: a sum of 10 gives 3, a sum
                        // of 9 gives 2.
                        Assert.Equal((sum + 2) >> 2, level1[(y * w1 + x) * 2 + c]);
                    }
        }
        finally
        {
            // The image and the glyph data come from different allocators, so each goes back to
            // its own. The null checks cover a run that stopped halfway.
            if (r.Atlas.Data != null) NativeMemory.Free(r.Atlas.Data);
            for (var i = 0; i < r.Glyphs.Length; i++)
            {
                if (r.Glyphs[i] != null) Raylib.UnloadFontData(r.Glyphs[i], r.Codepoints.Length);
                if (r.Recs[i] != null) Raylib.MemFree(r.Recs[i]);
            }
        }
    }
}
