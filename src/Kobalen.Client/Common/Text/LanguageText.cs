using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>Puts a localised text into its object's text element when it starts (a negative id does nothing).</summary>
public sealed class LanguageText : Behaviour
{
    public int ID;
    public TextType Type;

    /// <summary>Sets the text of an object's text element; the UI sets it up.</summary>
    public static Action<GameObject, string?> ApplyText { get => App.ClientHost.Current.Get<Action<GameObject, string?>>("LanguageText.ApplyText"); set => App.ClientHost.Current.Replace("LanguageText.ApplyText", value); }

    public LanguageService? Localization { get; private set; }

    protected override void Start()
    {
        if (ID < 0) return;
        Localization = LanguageService.Instance;
        ApplyText(gameObject, Localization.GetFromFile(Type, ID));
    }
}

/// <summary>Puts the sprite of a UI table row into its object's image element when it starts (an id of 0 or less does nothing).</summary>
public sealed class LanguageImage : Behaviour
{
    /// <summary><c>UIConfigTypeEnum.UIOther</c>.</summary>
    public const int UIOther = 3;

    public int ImageId;
    public int CfgType = UIOther;

    /// <summary>Loads a table sprite (object, table type, id) into an object's image element; the UI sets it up.</summary>
    public static Action<GameObject, int, int> ApplySprite { get => App.ClientHost.Current.Get<Action<GameObject, int, int>>("LanguageImage.ApplySprite"); set => App.ClientHost.Current.Replace("LanguageImage.ApplySprite", value); }

    protected override void Start()
    {
        if (ImageId > 0) ApplySprite(gameObject, CfgType, ImageId);
    }
}
