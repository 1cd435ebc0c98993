using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>A drop-down list as scripts use it: options added by text, the selected index, a change callback.</summary>
public sealed class DropDownHelper : Behaviour
{
    private readonly List<Dropdown.OptionData> _options = new();
    private Dropdown? _dropdown;

    /// <summary>Called with the new index whenever the selection changes.</summary>
    public LuaCallback? OnOptionsChanged { get; set; }

    private Dropdown? DropDown => _dropdown ??= GetComponent<Dropdown>();

    protected override void Start() => DropDown?.onValueChanged.AddListener(OnValueChanged);

    /// <summary>
    /// Adds an option to the pending list (emptied first when asked); with <paramref name="apply"/>, appends the
    /// whole pending list to the drop-down, whose existing options stay.
    /// </summary>
    public void AddOption(string? text, bool clearFirst, bool apply)
    {
        if (clearFirst && _options.Count > 0) _options.Clear();
        _options.Add(new Dropdown.OptionData(text));
        if (apply) DropDown?.AddOptions(new List<Dropdown.OptionData>(_options));
    }

    public int GetDropDownValue() => DropDown?.value ?? 0;

    public void SetValue(int value)
    {
        if (DropDown is { } dropdown) dropdown.value = value;
    }

    private void OnValueChanged(int index) => LuaCallbacks.Invoke(OnOptionsChanged, null, index);
}
