using System.Globalization;
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Shows the scaled game time since start, in seconds with two decimals, near the top left corner.</summary>
public sealed class Clock : Behaviour
{
    private readonly Rect _kRect = new(10f, 10f, 300f, 50f);
    private readonly Color _kStyle = Color.cyan;

    /// <summary>The text the clock shows this frame.</summary>
    public static string Text => Time.time.ToString("F2", CultureInfo.InvariantCulture);

    protected override void OnDebugOverlay(IDebugOverlay overlay) => overlay.Label(_kRect, Text, _kStyle);
}
