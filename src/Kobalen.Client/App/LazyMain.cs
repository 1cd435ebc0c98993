using System.Collections;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.App;

/// <summary>Activates two scene-set objects 2 seconds after its first frame, <see cref="skillObj"/> first.</summary>
public sealed class LazyMain : Behaviour
{
    public const float Delay = 2f;

    public GameObject? gameManager;
    public GameObject? skillObj;

    protected override void Start() => StartTask(ActivateLater());

    private IEnumerator ActivateLater()
    {
        yield return new WaitForSeconds(Delay);
        skillObj?.SetActive(true);
        gameManager?.SetActive(true);
    }
}
