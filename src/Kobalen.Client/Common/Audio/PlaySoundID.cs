using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>Plays one sound of the audio table when the button (or else the toggle, both ways) on its object is used.</summary>
public sealed class PlaySoundID : Behaviour
{
    public int soundID = 201;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.onClick.AddListener(Play);
        else if (GetComponent<Toggle>() is { } toggle) toggle.onValueChanged.AddListener(_ => Play());
    }

    private void Play() => AudioManager.Registered()?.Play(SoundType.SE, soundID);
}
