using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// One row of the audio table "client/AudioConfig": the clip entries of a sound id, the fade times used when it is
/// the music, and how it ducks the music when it plays as an effect.
/// </summary>
public sealed class AudioConfig
{
    /// <summary>One clip entry: its asset path (for music also its bundle), its share of the channel volume and its plays.</summary>
    public sealed class ClipUnit
    {
        public string ClipPath = string.Empty;
        public float Volume;

        /// <summary>How many times the clip plays; 0 or less loops until stopped.</summary>
        public int PlayTimes;
    }

    /// <summary>How an effect ducks the music: to <see cref="VolumeRate"/> of its volume for <see cref="CtrlTime"/> seconds.</summary>
    public sealed class VolumeCtrl
    {
        public float VolumeRate = 0.5f;
        public float CtrlTime;
    }

    public int Priority;
    public List<ClipUnit> ClipUnits = new();
    public float FadeinTime;
    public float FadeoutTime;
    public VolumeCtrl BgmCtrl = new();

    /// <summary>Fills the row from the table's columns (times in milliseconds, shares in percent).</summary>
    public void ParseConfig(ConfigRow row)
    {
        Priority = row.GetInt("priority");
        FadeinTime = row.GetInt("ctrl_fadein") * 0.001f;
        FadeoutTime = row.GetInt("ctrl_fadeout") * 0.001f;
        BgmCtrl.VolumeRate = row.GetInt("ctrl_bgm") * 0.01f;
        BgmCtrl.CtrlTime = row.GetInt("ctrl_time") * 0.001f;
        ClipUnits.Clear();
        if (!row.Contains("content")) return;
        foreach (var element in row.GetList("content") ?? [])
        {
            if (element is not Newtonsoft.Json.Linq.JObject unit) continue;
            ClipUnits.Add(new ClipUnit
            {
                ClipPath = (string?)unit["path"] ?? string.Empty,
                PlayTimes = (int?)unit["times"] ?? 0,
                Volume = ((int?)unit["volume"] ?? 0) / 100f,
            });
        }
    }

    /// <summary>An entry chosen uniformly at random; none when the row has none.</summary>
    public ClipUnit? GetPlayInfo() => ClipUnits.Count == 0 ? null : ClipUnits[Kobalen.Engine.Random.Range(0, ClipUnits.Count)];
}

/// <summary>The audio manager's record of one reserved source.</summary>
public sealed class SourceInfo
{
    public int Id;
    public AudioConfig.ClipUnit Clip = new();
    public AudioSource Source = null!;
    public SoundType Type;
    public Timer? Timer;
}
