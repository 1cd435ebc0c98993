using System.Collections;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Timeline;

/// <summary>
/// Reveals a line in the object's <see cref="TextPic"/> one character at a time, <see cref="speed"/> characters a
/// second after a short start delay (markup is revealed like any text and takes effect once complete), lets the
/// player skip to the whole line, and calls <see cref="onPlayFinishedLua"/> <see cref="CallFinishedTime"/>
/// seconds after the line is whole. Everything runs on scaled game time.
/// </summary>
public sealed class DramaWordPlay : Behaviour
{
    /// <summary>Seconds between the start of a line and its first character.</summary>
    public const float StartDelay = 0.1f;

    /// <summary>A record of a rich-text span's place in the original and in the shown text.</summary>
    public sealed class RichTextData
    {
        public int originStartIndex = -1;
        public int originEndIndex = -1;
        public int terminalStartIndex = -1;
        public int terminalEndIndex = -1;
    }

    public float speed = 1f;
    public LuaFunction? onPlayFinishedLua;
    public float CallFinishedTime = 0.5f;

    private readonly TimerMgr _timers = new();
    private string _fullText = string.Empty;
    private string[] _chars = [];
    private int _index;
    private bool _skipping;
    private bool _whole;
    private StepTask? _finishWait;

    /// <summary>Starts revealing <paramref name="text"/>; a line still waiting to report is dropped, so each line reports once.</summary>
    public void PlayDrama(string? text, int speed)
    {
        if (string.IsNullOrEmpty(text)) return;
        _fullText = text;
        // Below one character a second the reveal would never step.
        this.speed = Math.Max(1, speed);
        _chars = new string[text.Length];
        for (int i = 0; i < text.Length; i++) _chars[i] = text[i].ToString();
        StopTask(_finishWait);
        _finishWait = null;
        _skipping = false;
        _whole = false;
        _timers.Clear();
        _index = 0;
        _timers.Wait(StartDelay, -1f, 1f / this.speed, RevealNext);
    }

    /// <summary>Shows the whole line at once; nothing once it is whole.</summary>
    public void ShowAllText()
    {
        if (_skipping || _whole) return;
        if (Text() is { } shown) shown.text = _fullText;
        _skipping = true;
        EndReveal();
    }

    protected override void Update() => _timers.OnUpdate(Time.deltaTime);

    protected override void OnDestroy()
    {
        onPlayFinishedLua?.Dispose();
        onPlayFinishedLua = null;
    }

    private void RevealNext()
    {
        if (_whole || _index >= _chars.Length) return;
        if (Text() is { } shown) shown.text += _chars[_index];
        _index++;
        if (_index >= _chars.Length) EndReveal();
    }

    private void EndReveal()
    {
        _index = 0;
        _whole = true;
        _timers.Clear();
        _finishWait = StartTask(FinishWait());
    }

    private IEnumerator FinishWait()
    {
        yield return new WaitForSeconds(CallFinishedTime);
        _finishWait = null;
        if (onPlayFinishedLua is { IsValid: true } function)
        {
            function.Call();
            _skipping = false;
        }
    }

    private TextPic? Text() => GetComponent<TextPic>();
}
