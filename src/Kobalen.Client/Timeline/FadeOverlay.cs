using Kobalen.Client.UI;

namespace Kobalen.Client.Timeline;

/// <summary>The fade overlay as the loading screen uses it: the shared <see cref="UI_FadeInOut_Manager"/>.</summary>
public sealed class FadeOverlay : IFadeOverlay
{
    public bool IsExist() => UI_FadeInOut_Manager.IsExist();

    public void CloseUI()
    {
        if (UI_FadeInOut_Manager.IsExist()) UI_FadeInOut_Manager.GetInst().CloseUI();
    }

    public void FadeIn(float duration, Action done) => UI_FadeInOut_Manager.GetInst().FadeIn(duration, null, done);

    public void FadeOut(float duration, Action done) => UI_FadeInOut_Manager.GetInst().FadeOut(duration, null, done);
}
