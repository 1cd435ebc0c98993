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

    private static readonly Lazy<byte[]> DroidBytes = new(() => File.ReadAllBytes(DroidPath));
    private static readonly Lazy<byte[]> DejaVuBytes = new(() => File.ReadAllBytes(DejaVuPath));
    private static readonly Lazy<TrueTypeFont> DroidFont = new(() => new TrueTypeFont(DroidBytes.Value));
    private static readonly Lazy<TrueTypeFont> DejaVuFont = new(() => new TrueTypeFont(DejaVuBytes.Value));
    private static readonly Lazy<FontFallbackChain> ChainFont = new(() => new FontFallbackChain(Droid, DejaVu));

    public static byte[] DroidData => DroidBytes.Value;
    public static byte[] DejaVuData => DejaVuBytes.Value;
    public static TrueTypeFont Droid => DroidFont.Value;
    public static TrueTypeFont DejaVu => DejaVuFont.Value;

    /// <summary>Droid first (line metrics, CJK, space), DejaVu for Latin.</summary>
    public static FontFallbackChain Chain => ChainFont.Value;
}
