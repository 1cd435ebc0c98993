using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The shader control of the town scene; present only while that scene is loaded.</summary>
public sealed class GameTownShaderControl : Behaviour
{
    private static GameTownShaderControl? s_instance;

    public static GameTownShaderControl? GetInst() => s_instance ? s_instance : null;

    protected override void Awake() => s_instance = this;
}
