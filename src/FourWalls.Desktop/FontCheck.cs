using FourWalls.Platform;
using StbTrueTypeSharp;

namespace FourWalls.Desktop;

/// <summary>The content check of the game's fonts: each face read through the font check, then loaded by the
/// rasteriser the game uses and its printable ASCII glyphs rendered, without a window.</summary>
internal static class FontCheck
{
    public static unsafe void Check(string fontsFolder, List<string> problems)
    {
        if (!Directory.Exists(fontsFolder)) { problems.Add($"{fontsFolder}: folder not found; the game cannot draw text"); return; }
        foreach (var name in new[] { TextRenderer.RegularFile, TextRenderer.BoldFile })
        {
            var file = Path.Combine(fontsFolder, name);
            byte[] data;
            try { data = FontFile.Read(file); }
            catch (ContentException e) { problems.Add(e.Message); continue; }
            var font = StbTrueType.CreateFont(data, 0);
            if (font == null) { problems.Add($"{file}: the font rasteriser cannot read it"); continue; }
            float scale = StbTrueType.stbtt_ScaleForPixelHeight(font, 32);
            for (int c = 33; c < 127; c++)
            {
                int w, h, x, y;
                var bitmap = StbTrueType.stbtt_GetCodepointBitmap(font, 0, scale, c, &w, &h, &x, &y);
                if (bitmap == null && (StbTrueType.stbtt_FindGlyphIndex(font, c) == 0 || w * h > 0))
                {
                    problems.Add($"{file}: no glyph for '{(char)c}'");
                    break;
                }
                if (bitmap != null) StbTrueType.stbtt_FreeBitmap(bitmap, null);
            }
        }
    }
}
