using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.UI.Text;

/// <summary>
/// The project's fonts, read once, and the metrics the tests derive their expectations from. The numbers
/// were read from the font files with a separate table dump, not with the reader under test.
/// </summary>
public static class TextFonts
{
    public const string DroidPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // DroidSansFallbackFull: CJK, the space and the missing glyph; no Latin letters.
    public const int DroidUnitsPerEm = 256;
    public const int DroidGlyphCount = 49382;
    public const int DroidHheaAscender = 267, DroidHheaDescender = -68, DroidHheaLineGap = 0;
    public const int DroidTypoAscender = 196, DroidTypoDescender = -61, DroidTypoLineGap = 16;
    public const int DroidWinAscent = 267, DroidWinDescent = 68;

    // DejaVu Sans: the Latin fallback.
    public const int DejaVuUnitsPerEm = 2048;
    public const int DejaVuHheaAscender = 1901, DejaVuHheaDescender = -483;

    private static readonly Lazy<byte[]> s_droidBytes = new(() => File.ReadAllBytes(DroidPath));
    private static readonly Lazy<byte[]> s_dejaVuBytes = new(() => File.ReadAllBytes(DejaVuPath));
    private static readonly Lazy<TrueTypeFont> s_droidFont = new(() => new TrueTypeFont(s_droidBytes.Value));
    private static readonly Lazy<TrueTypeFont> s_dejaVuFont = new(() => new TrueTypeFont(s_dejaVuBytes.Value));
    private static readonly Lazy<FontFallbackChain> s_chainFont = new(() => new FontFallbackChain(Droid, DejaVu));

    public static byte[] DroidData => s_droidBytes.Value;
    public static byte[] DejaVuData => s_dejaVuBytes.Value;
    public static TrueTypeFont Droid => s_droidFont.Value;
    public static TrueTypeFont DejaVu => s_dejaVuFont.Value;

    /// <summary>Droid first (line metrics, CJK, space), DejaVu for Latin.</summary>
    public static FontFallbackChain Chain => s_chainFont.Value;
}
