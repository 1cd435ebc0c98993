namespace Kobalen.Client.Actors;

/// <summary>The model view singleton, created on first use.</summary>
public sealed class ShowCharacterModel
{
    private static ShowCharacterModel? s_instance;

    public static ShowCharacterModel GetInst() => s_instance ??= new ShowCharacterModel();
}
