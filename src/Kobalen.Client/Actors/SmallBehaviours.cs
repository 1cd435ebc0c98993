using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Actors;

/// <summary>Deactivates a list of objects when it starts.</summary>
public sealed class DisableGo : Behaviour
{
    public GameObject?[] ObjectList = [];

    protected override void Start()
    {
        foreach (var obj in ObjectList) obj?.SetActive(false);
    }
}

/// <summary>Spins its object about the vertical axis at 100 degrees a second, keeping the tilt it started with.</summary>
public sealed class Rotate : Behaviour
{
    public Vector3 m_Euler;

    protected override void Start() => m_Euler = transform.eulerAngles;

    protected override void Update()
    {
        m_Euler.Y += 100f * Time.deltaTime;
        transform.eulerAngles = m_Euler;
    }
}

/// <summary>A graphic that draws nothing but still takes part in pointer hit tests, so it blocks input over its area.</summary>
public sealed class NoDrawBlock : MaskableGraphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}

/// <summary>A marker without behaviour that content may carry.</summary>
public sealed class BackPackItemSaleSelect : Behaviour;
