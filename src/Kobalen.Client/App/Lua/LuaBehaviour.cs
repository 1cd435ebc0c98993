using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.App;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>
/// Ties an object (above all a panel) to the script table named after it: forwards its life events to the table
/// and binds script functions to the events of its buttons, toggles and sliders behind the click throttle, with a
/// click sound and an after-trigger callback; long presses come from the object's <see cref="LongPressEventTrigger"/>.
/// Listeners look their binding up when they fire, so one released by <see cref="ClearClick"/> never runs again,
/// even when its pooled holder is bound elsewhere.
/// </summary>
public sealed class LuaBehaviour : View
{
    /// <summary>The sound a native click plays when its object names none.</summary>
    public const int DefaultClickSound = 201;

    private readonly Dictionary<GameObject, DelayLuaFun> _buttons = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, LuaFunction> _longClicks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, LuaFunction> _upClicks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, LuaFunction> _downClicks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, LuaFunction> _valueChanges = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, ClickForm> _forms = new(ReferenceEqualityComparer.Instance);
    private string? _tableName;

    /// <summary>Called with the object after every handled event.</summary>
    public Action<GameObject>? AfterTrigger;

    /// <summary>The arguments a bound click passes besides the object: the script's table and data, when given.</summary>
    private readonly record struct ClickForm(bool HasSelf, LuaTable? Self, bool HasData, LuaTable? Data);

    /// <summary>The script table this component forwards to: the object's name, without the review-UI suffix in review mode.</summary>
    public string TableName => _tableName ??= ComputeTableName();

    private string ComputeTableName()
    {
        var name = gameObject.name;
        if (AssetBundleModule.GetInst() is not null && LuaHelper.IsReviewMode() && ClientConfig.Client_Config.ReviewUI is { Length: > 0 } suffix)
            name = name.Replace("_" + suffix, string.Empty, StringComparison.Ordinal);
        return name;
    }

    protected override void Awake() => Util.CallMethod(TableName, "Awake", gameObject);

    protected override void Start() => Util.CallMethod(TableName, "Start");

    /// <summary>Forwards "OnClick" to the table.</summary>
    public void OnClick() => Util.CallMethod(TableName, "OnClick");

    protected override void OnDestroy()
    {
        Util.CallMethod(TableName, "OnDestroy");
        ClearClick();
        AfterTrigger = null;
    }

    // ---- click bindings ----

    public void AddClick(GameObject go, LuaFunction luafunc) => BindClick(go, luafunc, default, true);

    public void AddClick(GameObject go, LuaFunction luafunc, bool throttled) => BindClick(go, luafunc, default, throttled);

    public void AddClick(GameObject go, LuaFunction luafunc, LuaTable self) => BindClick(go, luafunc, new(true, self, false, null), true);

    public void AddClick(GameObject go, LuaFunction luafunc, LuaTable self, bool throttled) =>
        BindClick(go, luafunc, new(true, self, false, null), throttled);

    public void AddClick(GameObject go, LuaFunction luafunc, LuaTable self, LuaTable data) =>
        BindClick(go, luafunc, new(true, self, true, data), true);

    public void AddClick(GameObject go, LuaFunction luafunc, LuaTable self, LuaTable data, bool throttled) =>
        BindClick(go, luafunc, new(true, self, true, data), throttled);

    /// <summary>
    /// A native click on the object's button (replacing every listener of its click): no throttle; the object's
    /// sound (or 201) plays after the callback. Objects without a button are left alone.
    /// </summary>
    public void AddClick(GameObject? go, Action<GameObject>? action)
    {
        if (go is null || action is null || go.GetComponent<Button>() is not { } button) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            action(go);
            if (AppFacade.Instance.GetManager<AudioManager>("AudioMgr") is { } audio && audio)
                audio.Play(SoundType.SE, go.GetComponent<SoundID>()?.soundID ?? DefaultClickSound);
            AfterTrigger?.Invoke(go);
        });
    }

    private void BindClick(GameObject? go, LuaFunction? func, ClickForm form, bool throttled)
    {
        if (go is null || func is null) return;
        RemoveClick(go);
        var holder = DelayLuaFun.Get();
        holder.Func = func;
        holder.EnableDelay = throttled;
        _buttons[go] = holder;
        _forms[go] = form;
        if (go.GetComponent<Button>() is { } button) button.onClick.AddListener(() => OnButtonClick(go));
        else if (go.GetComponent<Toggle>() is { } toggle) toggle.onValueChanged.AddListener(isOn => OnToggleChanged(go, isOn));
    }

    private void OnButtonClick(GameObject go)
    {
        if (!_buttons.TryGetValue(go, out var holder) || !holder.CanInvoke()) return;
        PlayClickSound(go);
        holder.Invoke(Arguments(go, null));
        AfterTrigger?.Invoke(go);
    }

    private void OnToggleChanged(GameObject go, bool isOn)
    {
        if (!_buttons.TryGetValue(go, out var holder)) return;
        if (!holder.InvokeToggle(Arguments(go, isOn))) return;
        PlayClickSound(go);
        AfterTrigger?.Invoke(go);
    }

    private object?[] Arguments(GameObject go, bool? isOn)
    {
        var form = _forms.GetValueOrDefault(go);
        var args = new List<object?>(4);
        if (form.HasSelf) args.Add(form.Self);
        args.Add(go);
        if (form.HasData) args.Add(form.Data);
        if (isOn is { } on) args.Add(on);
        return args.ToArray();
    }

    // ---- long presses ----

    public void AddLongClick(GameObject go, float delay, LuaFunction func) =>
        BindLongClick(go, delay, null, func, null, null, null, null, false, true, LongClickSlots.None);

    public void AddLongClick(GameObject go, float delay, float interval, LuaFunction func) =>
        BindLongClick(go, delay, interval, func, null, null, null, null, false, true, LongClickSlots.None);

    public void AddLongClick(GameObject go, float delay, LuaFunction? longFunc, LuaFunction? click, LuaFunction? up, LuaTable? data) =>
        BindLongClick(go, delay, null, longFunc, click, null, up, data, true, true, LongClickSlots.Up);

    public void AddLongClick(GameObject go, float delay, float interval, LuaFunction? longFunc, LuaFunction? click, LuaFunction? up, LuaTable? data) =>
        BindLongClick(go, delay, interval, longFunc, click, null, up, data, true, true, LongClickSlots.Up);

    public void AddLongClick(GameObject go, float delay, LuaFunction? longFunc, LuaFunction? click, LuaFunction? down, LuaFunction? up, LuaTable? data) =>
        BindLongClick(go, delay, null, longFunc, click, down, up, data, true, true, LongClickSlots.DownAndUp);

    public void AddLongClick(GameObject go, float delay, LuaFunction? longFunc, LuaFunction? click, LuaFunction? down, LuaFunction? up, bool throttled) =>
        BindLongClick(go, delay, null, longFunc, click, down, up, null, false, throttled, LongClickSlots.DownAndUp);

    private void BindLongClick(GameObject? go, float delay, float? interval, LuaFunction? longFunc, LuaFunction? click,
        LuaFunction? down, LuaFunction? up, LuaTable? data, bool hasData, bool throttled, LongClickSlots slots)
    {
        if (go is null || (longFunc is null && click is null && down is null && up is null)) return;
        RemoveClick(go);
        if (longFunc is not null) _longClicks[go] = longFunc;
        if (down is not null) _downClicks[go] = down;
        if (up is not null) _upClicks[go] = up;
        DelayLuaFun? holder = null;
        if (click is not null)
        {
            holder = DelayLuaFun.Get();
            holder.Func = click;
            holder.EnableDelay = throttled;
            _buttons[go] = holder;
        }
        var trigger = go.GetOrAddComponent<LongPressEventTrigger>();
        trigger.TimeDelay = delay;
        trigger.IsRepeat = interval is not null;
        if (interval is { } every) trigger.TimeInterval = every;
        object?[] args = hasData ? [go, data] : [go];
        trigger.OnLongPress.AddListener(() =>
        {
            if (_longClicks.TryGetValue(go, out var f)) f.Invoke(args);
            AfterTrigger?.Invoke(go);
        });
        if (holder is not null)
        {
            trigger.OnPress.AddListener(() =>
            {
                // Only while this binding lasts: a released holder may already serve another object.
                if (!_buttons.TryGetValue(go, out var current) || current != holder || !holder.CanInvoke()) return;
                holder.Invoke(args);
                AfterTrigger?.Invoke(go);
            });
        }
        // Only the forms with a down or release slot listen to those events, also when the slot's
        // function is absent, so that AfterTrigger follows the form rather than the functions given.
        if (slots == LongClickSlots.DownAndUp)
            trigger.OnDown.AddListener(() =>
            {
                if (_downClicks.TryGetValue(go, out var f)) f.Invoke(args);
                AfterTrigger?.Invoke(go);
            });
        if (slots != LongClickSlots.None)
            trigger.OnUp.AddListener(() =>
            {
                if (_upClicks.TryGetValue(go, out var f)) f.Invoke(args);
                AfterTrigger?.Invoke(go);
            });
    }

    /// <summary>Which pointer events a long-click form has a function slot for.</summary>
    private enum LongClickSlots { None, Up, DownAndUp }

    // ---- sliders ----

    public void AddValueChange(GameObject? go, LuaFunction? func)
    {
        if (go is null || func is null) return;
        RemoveValueChange(go);
        _valueChanges[go] = func;
        go.GetComponent<Slider>()?.onValueChanged.AddListener(value => OnSliderChanged(go, value));
    }

    private void OnSliderChanged(GameObject go, float value)
    {
        if (!_valueChanges.TryGetValue(go, out var func)) return;
        PlayClickSound(go);
        func.Invoke(go, value);
        AfterTrigger?.Invoke(go);
    }

    // ---- removal ----

    /// <summary>Removes everything the click and long-press bindings put on the object.</summary>
    public void RemoveClick(GameObject? go)
    {
        if (go is null) return;
        if (go.GetComponent<Button>() is { } button) button.onClick.RemoveAllListeners();
        else go.GetComponent<Toggle>()?.onValueChanged.RemoveAllListeners();
        _forms.Remove(go);
        go.GetComponent<LongPressEventTrigger>()?.RemoveAllListeners();
        Release(_longClicks, go);
        Release(_upClicks, go);
        Release(_downClicks, go);
        if (_buttons.Remove(go, out var holder)) holder.Release();
    }

    public void RemoveValueChange(GameObject? go)
    {
        if (go is null) return;
        go.GetComponent<Slider>()?.onValueChanged.RemoveAllListeners();
        Release(_valueChanges, go);
    }

    /// <summary>Releases every bound function and throttle holder of the component.</summary>
    public void ClearClick()
    {
        foreach (var holder in _buttons.Values) holder.Release();
        _buttons.Clear();
        _forms.Clear();
        foreach (var map in new[] { _longClicks, _upClicks, _downClicks, _valueChanges })
        {
            foreach (var f in map.Values) f.Dispose();
            map.Clear();
        }
    }

    private static void Release(Dictionary<GameObject, LuaFunction> map, GameObject go)
    {
        if (map.Remove(go, out var f)) f.Dispose();
    }

    /// <summary>The object's own sound through the audio manager, or the scripts' button sound.</summary>
    private static void PlayClickSound(GameObject go)
    {
        if (go.GetComponent<SoundID>() is { } sound)
        {
            if (AppFacade.Instance.GetManager<AudioManager>("AudioMgr") is { } audio && audio) audio.Play(SoundType.SE, sound.soundID);
            return;
        }
        Util.CallMethod("Audio", "PressButtonSound");
    }
}
