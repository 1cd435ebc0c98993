using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>Keeps an HP bar's object over the object it follows, <see cref="offsetY"/> above it, after every frame's updates.</summary>
public sealed class HPBarFollow : Behaviour
{
    public GameObject? FollowGameObject;
    public float offsetY;

    /// <summary>Destroys the bar's object.</summary>
    public void Delete() => Destroy(gameObject);

    protected override void LateUpdate()
    {
        if (!FollowGameObject) return;
        transform.position = FollowGameObject!.transform.position + new System.Numerics.Vector3(0f, offsetY, 0f);
    }
}
