using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// The debug driver of the adventure scene: once the game manager is up it enters the area through the adventure
/// script, the keypad keys switch scenes and run the script's tests, and three overlay buttons show a unit of the
/// unit table (between <see cref="ActorIDMin"/> and <see cref="ActorIDMax"/>) as a boss show or as a level node.
/// </summary>
public sealed class AdventureSceneTest : Behaviour
{
    public const string ScriptModule = "GL_AdventureLevelCtrl";
    public const string UnitTable = "normal/Unit";

    public int AreaID;
    public int CloneID = 111;
    public int ActorID = 101;
    public int ActorIDMin = 101;
    public int ActorIDMax = 10000;
    public int YOffset;
    public bool NeedMask = true;
    public bool BossShow;
    public bool ModelMove = true;
    public string Config_Type = "main";
    public string language_Type = "cn";

    private int _nUnitIndex;
    private ConfigTable? _kUnits;
    private bool _bUnitsLoaded;
    private bool _bEntered;

    /// <summary>The row of the unit table the buttons stand on.</summary>
    public int UnitIndex => _nUnitIndex;

    protected override void Update()
    {
        var shell = WorldServices.Host;
        if (shell.IsGameReady && !_bEntered)
        {
            _bEntered = true;
            shell.CallLua(ScriptModule, "AdventureEnter", null, AreaID, CloneID);
        }
        for (int scene = 1; scene <= 3; scene++)
            if (Input.GetKeyDown(KeyCode.Keypad0 + scene)) shell.CallLua(ScriptModule, "ChangeScene", null, scene);
        if (Input.GetKeyDown(KeyCode.Keypad4)) shell.CallLua(ScriptModule, "Test");
        if (Input.GetKeyDown(KeyCode.Keypad5)) shell.CallLua(ScriptModule, "Test2");
    }

    protected override void OnDebugOverlay(IDebugOverlay overlay)
    {
        if (overlay.Button(new Rect(100f, 60f, 200f, 80f), "PlayBossShow")) ShowUnit();
        if (overlay.Button(new Rect(100f, 160f, 200f, 80f), "Pre"))
        {
            _nUnitIndex = Math.Max(_nUnitIndex - 1, 0);
            ShowUnit();
        }
        if (overlay.Button(new Rect(300f, 160f, 200f, 80f), "Next"))
        {
            _nUnitIndex++;
            ShowUnit();
        }
    }

    /// <summary>Shows the unit at the current row (or the nearest row in range) as the script's boss show or node.</summary>
    public void ShowUnit()
    {
        var shell = WorldServices.Host;
        if (!shell.IsGameReady || PickUnitId() is not { } id) return;
        ActorID = id;
        if (BossShow) shell.CallLua(ScriptModule, "DebugShowBossShow", ActorID, YOffset, NeedMask);
        else shell.CallLua(ScriptModule, "DebugLoadNode", ActorID, ModelMove);
    }

    /// <summary>
    /// From the current row, up past ids below the range and then down past ids at or above it, staying within the
    /// table's rows; when that row is still out of range, the nearest row in range. None when no id is in range.
    /// </summary>
    private int? PickUnitId()
    {
        if (!_bUnitsLoaded)
        {
            _bUnitsLoaded = true;
            if (ResourceManager.LoadMultiVersionConfigBytes(UnitTable) is { Length: > 0 } bytes) _kUnits = JsonManager.Parse2Table(bytes);
        }
        if (_kUnits is not { Count: > 0 } units) return null;
        int last = units.Count - 1;
        int index = Math.Clamp(_nUnitIndex, 0, last);
        while (units.GetId(index) < ActorIDMin && index < last) index++;
        while (units.GetId(index) >= ActorIDMax && index > 0) index--;
        if (!InRange(units.GetId(index)))
        {
            int? nearest = null;
            for (int i = 0; i <= last; i++)
                if (InRange(units.GetId(i)) && (nearest is not { } n || Math.Abs(i - index) < Math.Abs(n - index))) nearest = i;
            if (nearest is null) return null;
            index = nearest.Value;
        }
        _nUnitIndex = index;
        return units.GetId(index);
    }

    private bool InRange(int id) => id >= ActorIDMin && id < ActorIDMax;
}
