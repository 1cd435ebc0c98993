/*
 * Writes purchases, custom events, mission changes and a group id to the engine log, each call
 * standing alone. The two classes share no state, and no report checks whether Init has run.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Sdk;

/// <summary>The analytics reports. The desktop has no analytics service: reports are written to the log.</summary>
public static class EventStatsMgr
{
    public static bool IsStarted { get; private set; }

    public static void Init() => IsStarted = true;

    public static void Purchase(string item, int count, double price) => Debug.Log($"[EventStats] purchase {item} x{count} {price}");

    /// <summary>
    /// Parses the JSON only to check it: the log line carries the id, not the parameters. Valid
    /// JSON that is not an object, such as "[1]", throws FormatException here so that it ends in
    /// the same error log as malformed text.
    /// </summary>
    public static void SetEvent(string id, string json)
    {
        try
        {
            if (Newtonsoft.Json.Linq.JToken.Parse(json) is not Newtonsoft.Json.Linq.JObject) throw new FormatException();
            Debug.Log($"[EventStats] event {id}");
        }
        catch (Exception e) when (e is FormatException or Newtonsoft.Json.JsonException)
        {
            Debug.LogError(string.Format("自定义打点事件{0}数据源异常", id));
        }
    }

    /// <summary>State 0 starts a mission, 1 completes it, 2 fails it; other states do nothing.</summary>
    public static void SetMission(string name, int state, string reason)
    {
        switch (state)
        {
            case 0: Debug.Log("[EventStats] mission start " + name); break;
            case 1: Debug.Log("[EventStats] mission complete " + name); break;
            case 2: Debug.Log($"[EventStats] mission failed {name}: {reason}"); break;
        }
    }
}

/// <summary>The second analytics service.</summary>
public static class ThinkingData
{
    public static int GroupId { get; private set; }

    public static void SetGroupID(int id)
    {
        // In this mode GroupId keeps its earlier value, 0 if none was set.
        if (Update.ResourceUpdateModule.IsIOSSPMode) return;
        GroupId = id;
        Debug.Log(string.Format("[SSTDMgr]SetGroupID,m_groupid:{0}", id));
    }
}
