/*
 * Fills the ComponentTypes registry: each entry pairs a component's name with a factory and, where
 * it has authored data, named fields with a getter and a setter. Plain fields are assigned
 * directly. The expression lists differ: they are columns of the one expressions list, and
 * SetTypes and Each write a column at a time, first calling Expressions to make enough rows.
 */
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>Registers the character and model components that templates carry, with their authored fields.</summary>
public static class ActorComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register(nameof(StageActorCtrl), () => new StageActorCtrl());
        // With nameof as the key, renaming the member also changes the name under which the field
        // is registered.
        ComponentTypes.Register(nameof(HpBarFollow3DGameObject), () => new HpBarFollow3DGameObject())
            .Field(nameof(HpBarFollow3DGameObject.m_Offset), h => h.m_Offset, (h, v) => h.m_Offset = v);
        ComponentTypes.Register(nameof(SmoothTranslateSortObj), () => new SmoothTranslateSortObj())
            .Field(nameof(SmoothTranslateSortObj.m_cardOffset), s => s.m_cardOffset, (s, v) => s.m_cardOffset = v)
            .Field(nameof(SmoothTranslateSortObj.m_cardWidth), s => s.m_cardWidth, (s, v) => s.m_cardWidth = v);
        ComponentTypes.Register(nameof(KobalenRotateController), () => new KobalenRotateController())
            .Field(nameof(KobalenRotateController.rotateGameObject), k => k.rotateGameObject, (k, v) => k.rotateGameObject = v)
            .Field(nameof(KobalenRotateController.RTTextureObj), k => k.RTTextureObj, (k, v) => k.RTTextureObj = v)
            .Field(nameof(KobalenRotateController.CanUICamera), k => k.CanUICamera, (k, v) => k.CanUICamera = v);
        // Expressions are authored as three lists of one length: the types and their colour and normal textures.
        ComponentTypes.Register(nameof(RoleExpressionCtrl), () => new RoleExpressionCtrl())
            .Field(nameof(RoleExpressionCtrl.faceRoot), r => r.faceRoot, (r, v) => r.faceRoot = v)
            .Field("expressionTypes", r => r.expressions.Select(e => (int)e.expType).ToArray(), (r, v) => SetTypes(r, v))
            .Field("mainTexs", r => r.expressions.Select(e => e.mainTex).ToArray(), (r, v) => Each(r, v, (e, t) => e.mainTex = t))
            .Field("normalTexs", r => r.expressions.Select(e => e.normalTex).ToArray(), (r, v) => Each(r, v, (e, t) => e.normalTex = t));
        // A null list is stored as an empty one, so ObjectList is not null once this setter has
        // run.
        ComponentTypes.Register(nameof(DisableGo), () => new DisableGo())
            .Field(nameof(DisableGo.ObjectList), d => d.ObjectList, (d, v) => d.ObjectList = v ?? []);
        ComponentTypes.Register(nameof(Rotate), () => new Rotate());
        ComponentTypes.Register(nameof(NoDrawBlock), () => new NoDrawBlock())
            .Field("color", n => n.color, (n, v) => n.color = v)
            .Field("raycastTarget", n => n.raycastTarget, (n, v) => n.raycastTarget = v);
        ComponentTypes.Register(nameof(BackPackItemSaleSelect), () => new BackPackItemSaleSelect());
        ComponentTypes.Register(nameof(SortingLayerController), () => new SortingLayerController())
            .Field(nameof(SortingLayerController.layerSettingType), s => s.layerSettingType, (s, v) => s.layerSettingType = v)
            .Field(nameof(SortingLayerController.autoSetting), s => s.autoSetting, (s, v) => s.autoSetting = v)
            .Field(nameof(SortingLayerController.fixedPanelId), s => s.fixedPanelId, (s, v) => s.fixedPanelId = v)
            .Field(nameof(SortingLayerController.orderOpValue), s => s.orderOpValue, (s, v) => s.orderOpValue = v);
    }

    /// <summary>
    /// Writes the type column: an array of two numbers sets expType of rows 0 and 1 by a plain cast
    /// and leaves their textures alone. A null array counts as empty and changes nothing.
    /// </summary>
    private static void SetTypes(RoleExpressionCtrl ctrl, int[]? types)
    {
        types ??= [];
        Expressions(ctrl, types.Length);
        for (int i = 0; i < types.Length; i++) ctrl.expressions[i].expType = (RoleExpressionCtrl.RoleExpressionType)types[i];
    }

    /// <summary>
    /// Adds rows but does not remove them, so the columns may be set in any order and a shorter one
    /// does not drop what a longer one wrote. With three types and then two textures, row 2 stays
    /// with its type.
    /// </summary>
    private static void Expressions(RoleExpressionCtrl ctrl, int count)
    {
        while (ctrl.expressions.Count < count) ctrl.expressions.Add(new RoleExpressionCtrl.ExpressionData());
    }

    /// <summary>
    /// Serves both texture columns; the set callback picks the property. A null array changes
    /// nothing, but a null entry inside one is passed on and overwrites that row's texture.
    /// </summary>
    private static void Each(RoleExpressionCtrl ctrl, Texture?[]? textures, Action<RoleExpressionCtrl.ExpressionData, Texture?> set)
    {
        textures ??= [];
        Expressions(ctrl, textures.Length);
        for (int i = 0; i < textures.Length; i++) set(ctrl.expressions[i], textures[i]);
    }
}
