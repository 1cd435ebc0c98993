using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.World.Tutorial;

/// <summary>Keeps its object (a pointer or a character) turned about the vertical axis toward a named scene object.</summary>
public sealed class TutorialLookAt : Behaviour
{
    /// <summary>The object faced while following.</summary>
    public Transform? Target;

    private bool _following;

    /// <summary>Faces the scene object of that name from now on; a name that finds nothing leaves the earlier target.</summary>
    public void LookAt(string? objectName)
    {
        if (string.IsNullOrEmpty(objectName)) return;
        var found = GameObject.Find(objectName);
        if (found is null) return;
        Target = found.transform;
        _following = true;
    }

    public void StopLookAt()
    {
        _following = false;
        Target = null;
    }

    /// <summary>Puts the object back on its parent's origin, unturned and unscaled.</summary>
    public void ResetTransform()
    {
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!_following || Target is null || !Target) return;
        transform.LookAt(Target, Vector3.UnitY);
        transform.localEulerAngles = new Vector3(0f, transform.localEulerAngles.Y, 0f);
    }
}
