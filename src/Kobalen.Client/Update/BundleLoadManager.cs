using System.Collections;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Update;

using ClientConfig = Kobalen.Client.Common.Client;

/// <summary>The bundle load manager, registered as "BundleManager".</summary>
public sealed class BundleLoadManager : Behaviour
{
    /// <summary>A copy of a template, named, under a parent (when one is given), at its local origin with unit scale; none without a template.</summary>
    public static GameObject? InstantiateObject(GameObject? template, string name, Transform? parent)
    {
        if (template is null) return null;
        var copy = EngineObject.Instantiate(template);
        copy.name = name;
        if (parent is not null) copy.transform.SetParent(parent, false);
        copy.transform.localScale = System.Numerics.Vector3.One;
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        copy.transform.localRotation = System.Numerics.Quaternion.Identity;
        return copy;
    }
}
