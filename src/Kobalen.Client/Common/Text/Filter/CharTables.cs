namespace Kobalen.Client.Common;

/// <summary>
/// Constant tables of the text folding. <c>Simplified</c> and <c>Traditional</c> (20,902 entries each, for U+4E00 to
/// U+9FA5) are generated at build time from the Unihan variant data; the enclosed digits are below.
/// </summary>
public static partial class CharTables
{
    /// <summary>The 64 enclosed and decorated digits, paired position by position with <see cref="nums2"/>.</summary>
    public const string nums1 =
        "\u24EA\u2460\u2461\u2462\u2463\u2464\u2465\u2466\u2467\u2468"
        + "\u2474\u2475\u2476\u2477\u2478\u2479\u247A\u247B\u247C"
        + "\u2488\u2489\u248A\u248B\u248C\u248D\u248E\u248F\u2490"
        + "\u2776\u2777\u2778\u2779\u277A\u277B\u277C\u277D\u277E"
        + "\u2780\u2781\u2782\u2783\u2784\u2785\u2786\u2787\u2788"
        + "\u278A\u278B\u278C\u278D\u278E\u278F\u2790\u2791\u2792"
        + "\u3220\u3221\u3222\u3223\u3224\u3225\u3226\u3227\u3228";

    /// <summary>The plain digit of each enclosed digit of <see cref="nums1"/>.</summary>
    public const string nums2 = "0123456789123456789123456789123456789123456789123456789123456789";
}
