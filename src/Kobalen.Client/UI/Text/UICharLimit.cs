using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>Cuts an input field's text to <see cref="CharLimit"/> characters when editing ends.</summary>
public sealed class UICharLimit : Behaviour
{
    /// <summary>Maximum length in UTF-16 characters; 0 or less means no limit.</summary>
    public int CharLimit;
    public InputField? _input;
    private bool _subscribed;
    private readonly Action<string> _endEditHandler;

    public UICharLimit() => _endEditHandler = OnEndEdit;

    /// <summary>Sets the limit, raising (never lowering) the field's own per-keystroke limit to it.</summary>
    public void SetCharLimit(int n)
    {
        CharLimit = n;
        if (_input is not null && _input.characterLimit < n) _input.characterLimit = n;
    }

    protected override void OnEnable() => EnableStep();

    /// <summary>The enable step: adds the end-edit listener once, on the first enable with a field set.</summary>
    public void EnableStep()
    {
        if (_subscribed || _input is null) return;
        _subscribed = true;
        _input.onEndEdit.AddListener(_endEditHandler);
    }

    /// <summary>Cuts the submitted text; a cut never splits a character from outside the basic plane in two.</summary>
    private void OnEndEdit(string text)
    {
        if (CharLimit < 1 || text.Length <= CharLimit || _input is null) return;
        int cut = CharLimit;
        if (char.IsHighSurrogate(text[cut - 1]) && char.IsLowSurrogate(text[cut])) cut--;
        _input.text = text[..cut];
    }

    /// <summary>Takes the field on the same object (the component's reset).</summary>
    public void Reset() => _input = GetComponent<InputField>();
}
