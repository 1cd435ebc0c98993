namespace Kobalen.Client.Actors;

/// <summary>The model view singleton, created on first use.</summary>
public sealed class ShowCharacterModel
{
    private static ShowCharacterModel? s_Instance;

    public static ShowCharacterModel GetInst() => s_Instance ??= new ShowCharacterModel();
}
