namespace Kobalen.Client.Timeline;

/// <summary>A dialogue stage as configured: its id and the step index of each of its actions.</summary>
public sealed class DStageInfo
{
    public int StageID;

    /// <summary>Not filled by the loader; reads 0.</summary>
    public int DoNotOperating;

    public List<object?>? DStepInfoObjList;
}

/// <summary>One action's place in its stage: the configured step index and the step it belongs to (the index modulo 100).</summary>
public sealed class DStepInfo
{
    public int stage_id;
    public int step_index;
    public int step_id;

    public static DStepInfo New() => new();
}

/// <summary>A step's button as the scripts describe it.</summary>
public sealed class DStepBtnInfo
{
    public int btn_type;
    public int btn_string_id;
    public int btn_to;
}
