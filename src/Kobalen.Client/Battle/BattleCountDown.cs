using System.Globalization;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Battle;

/// <summary>
/// A whole-second count-down on the UI text of its object, stepped by the fixed-step game time, so it slows
/// and stops with the game's time scale. Below 0 the text is left as it is.
/// </summary>
public sealed class BattleCountDown : Behaviour
{
    public int m_currentTime;
    public int m_countNumber;

    private Text? _text;

    /// <summary>Counts down from seconds; the next whole second seen takes the first step.</summary>
    public void SetStartTime(int seconds) => m_countNumber = seconds + 1;

    protected override void Update()
    {
        var second = (int)MathF.Ceiling(Time.fixedTime);
        if (second > m_currentTime) m_countNumber--;
        m_currentTime = second;
        if (m_countNumber < 0) return;
        _text ??= GetComponent<Text>();
        if (_text is not null) _text.text = m_countNumber.ToString(CultureInfo.InvariantCulture);
    }
}
