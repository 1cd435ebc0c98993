using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>One character model shown in a UI panel by the UI camera (no render texture); showing another replaces it.</summary>
public sealed class ShowCharacterModel
{
    private static ShowCharacterModel? s_instance;

    private DollControl? _doll;
    private string? _modelName;

    public static ShowCharacterModel GetInst() => s_instance ??= new ShowCharacterModel();

    /// <summary>The doll now shown, or none.</summary>
    public DollControl? Doll => _doll;

    /// <summary>Shows a model under the parent; the same name again keeps the doll that is shown.</summary>
    public void ShowPlayerModel(string modelName, int modelScale, string objName, Transform? parent)
    {
        if (_doll is not null)
        {
            if (_modelName == modelName) return;
            HidePlayerModel();
        }
        var doll = DollControl.CreateDollAsync(modelName, modelScale, objName, parent, DollTypeEnum.UIShow, false, true, false,
            0f, 0f, 0f, 0f, 0f, 0f, _ => { });
        doll.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        doll.transform.localScale = new Vector3(2.6f);
        ShowUIModel.PlaceInParentRect(doll.gameObject, parent, new Vector3(0f, -230f, -200f));
        _doll = doll;
        _modelName = modelName;
    }

    public void HidePlayerModel()
    {
        if (_doll is null) return;
        _doll.Release();
        _doll = null;
        _modelName = null;
    }
}
