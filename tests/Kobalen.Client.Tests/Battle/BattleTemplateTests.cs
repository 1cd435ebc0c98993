/*
 * Feeds a hand-written JSON template through ObjectTreeJson.ReadTemplate, instantiates it and
 * checks the battle components against the values in the text. The assertions read the copy and
 * not the prototype, so a field lost in parsing or in copying fails alike. The expected numbers
 * repeat those in the Scene constant, so the two must be changed together.
 */
using System.Numerics;
using System.Text;
using Kobalen.Client.Battle;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Battle;

/// <summary>A downloaded template carries the battle camera, a camera point's config and a text item with their authored fields.</summary>
public sealed class BattleTemplateTests : BattleTest
{
    /// <summary>
    /// A dotted field name reaches into a nested record, and an array of three numbers becomes a
    /// vector. The ref in node 3 names node 4, which is defined further down, so a reader cannot
    /// settle the link until it has reached the later node.
    /// </summary>
    private const string Scene = """
        {"format": 1, "root": {"id": 1, "name": "Rig", "components": [
          {"type": "BattleCamera", "fields": {
            "KobalenDefaultOffset_.vectorOffset": [0, -2, 6], "KobalenDefaultOffset_.rotationOffset": [0, 15, 0],
            "KobalenDefaultOffset_.vectorSmooth": 0.4, "KobalenDefaultOffset_.rotationSmooth": 0.2,
            "KobalenEvolutionOffset_.vectorOffset": [0, -1, 3.5], "KobalenEvolutionOffset_.rotationSmooth": 0,
            "PlayerTargetOffset": [0, 1.2, 0], "positionSmoothTime": 0.9, "rotationSmoothing": 5}}],
          "children": [
            {"id": 2, "name": "Node2_Default", "components": [{"type": "CamCfg", "fields": {"offset_config": [0, -8, 11], "vectorSmooth": 0.5, "rotationSmooth": 0.25}}]},
            {"id": 3, "name": "Item", "components": [{"type": "BattleTextPoolCtrl", "fields": {"textComponent": {"ref": 4}, "DelayReleaseTime": 2.5}}],
             "children": [{"id": 4, "name": "Text", "components": [{"type": "Text", "fields": {"text": "0"}}]}]}]}}
        """;

    [Fact]
    public void The_battle_camera_its_camera_points_and_the_text_items_keep_their_authored_fields()
    {
        var rig = EngineObject.Instantiate(ObjectTreeJson.ReadTemplate(Encoding.UTF8.GetBytes(Scene), "Battle_Download"));

        var camera = rig.GetComponent<BattleCamera>()!;
        Assert.Equal(new Vector3(0f, -2f, 6f), camera.KobalenDefaultOffset_.vectorOffset);
        Assert.Equal(new Vector3(0f, 15f, 0f), camera.KobalenDefaultOffset_.rotationOffset);
        Assert.Equal((0.4f, 0.2f), (camera.KobalenDefaultOffset_.vectorSmooth, camera.KobalenDefaultOffset_.rotationSmooth));
        Assert.Equal(new Vector3(0f, -1f, 3.5f), camera.KobalenEvolutionOffset_.vectorOffset);
        Assert.Equal(new Vector3(0f, 1.2f, 0f), camera.PlayerTargetOffset);
        Assert.Equal((0.9f, 5f), (camera.positionSmoothTime, camera.rotationSmoothing));

        var point = rig.transform.Find("Node2_Default")!.GetComponent<CamCfg>()!;
        Assert.Equal(new Vector3(0f, -8f, 11f), point.offset_config);
        Assert.Equal((0.5f, 0.25f), (point.vectorSmooth, point.rotationSmooth));

        var item = rig.transform.Find("Item")!.GetComponent<BattleTextPoolCtrl>()!;
        Assert.Equal(2.5f, item.DelayReleaseTime);
        // The ref gives an object's id while the field holds a Text, so it has to resolve to that
        // object's component. In the copy it must lead to the copy's own Text, found here by path
        // from the copied rig, and not back to the prototype's.
        Assert.Same(rig.transform.Find("Item/Text")!.GetComponent<Text>(), item.textComponent);
    }
}
