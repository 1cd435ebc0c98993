using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The shader control of the town scene; present only while that scene is loaded.</summary>
public sealed class GameTownShaderControl : Behaviour
{
    private static GameTownShaderControl? s_Instance;

    public static GameTownShaderControl? GetInst() => s_Instance ? s_Instance : null;

    protected override void Awake() => s_Instance = this;
}
