namespace Kobalen.Client.Actors;

/// <summary>The model view singleton, created on first use.</summary>
public sealed class ShowUIModel
{
    private static ShowUIModel? s_Instance;

    public static ShowUIModel GetInst() => s_Instance ??= new ShowUIModel();
}
