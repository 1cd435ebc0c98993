namespace Kobalen.Client.Actors;

/// <summary>The model view singleton, created on first use.</summary>
public sealed class ShowUIModel
{
    private static ShowUIModel? s_instance;

    public static ShowUIModel GetInst() => s_instance ??= new ShowUIModel();
}
