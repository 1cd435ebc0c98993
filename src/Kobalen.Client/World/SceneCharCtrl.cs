using System.Numerics;
using Kobalen.Client.Actors;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Timer = Kobalen.Client.Common.Timer;

namespace Kobalen.Client.World;

/// <summary>
/// A doll registry with word bubbles over its dolls, addressed by doll id (the doll name without "_doll"): a
/// bubble made on first use, and quick-chat texts that can take their bubble away after some seconds.
/// </summary>
public class SceneCharCtrl : SceneDollBase
{
    /// <summary>The UI offset of every bubble this scene makes.</summary>
    public Vector3 BubbleUIOffset = new(0f, 2f, 0f);

    private readonly Dictionary<string, BubbleInfo> _bubbles = new();
    private readonly Dictionary<string, Timer> _chatTimers = new();

    /// <summary>The doll registered under id + "_doll", or none.</summary>
    public DollControl? FindDoll(string id) => Dolls.TryGetValue(id + DollSuffix, out var doll) ? doll : null;

    /// <summary>The id's bubble, made on the id's doll on first use; none (and nothing kept) when the id has no doll.</summary>
    public BubbleInfo? GetBubbleInfo(string id)
    {
        if (_bubbles.TryGetValue(id, out var bubble)) return bubble;
        var doll = FindDoll(id);
        if (doll is null || !doll) return null;
        bubble = doll.gameObject.AddComponent<BubbleInfo>();
        bubble.UIOffset = BubbleUIOffset;
        bubble.RotateSameCamera = true;
        _bubbles[id] = bubble;
        return bubble;
    }

    /// <summary>
    /// Shows the text in the id's word bubble. With a positive number of seconds the bubble goes that long after
    /// the latest such call; otherwise it stays until removed. An id without a doll is logged and changes nothing.
    /// </summary>
    public void ShowPlayerQuickChat(string id, string text, float seconds)
    {
        var bubble = GetBubbleInfo(id);
        if (bubble is null)
        {
            Debug.LogError("[ShowPlayerQuickChat]no doll of id:" + id);
            return;
        }
        bubble.EBubbleType = BubbleInfo.BubbbleTypeEnum.BUBBLE_WORD;
        bubble.SetText(text, string.Empty);
        if (seconds <= 0f) return;
        StopQuickChatTimer(id);
        _chatTimers[id] = Timers.Wait(seconds, () =>
        {
            RemoveBubbleInfo(id);
            StopQuickChatTimer(id);
        });
    }

    /// <summary>Takes the id's bubble away, with its UI object.</summary>
    public void RemoveBubbleInfo(string id)
    {
        if (!_bubbles.Remove(id, out var bubble)) return;
        if (!bubble) return;
        bubble.Release3DUI(false);
        Destroy(bubble);
    }

    /// <summary>Cancels the id's pending quick-chat removal.</summary>
    public void StopQuickChatTimer(string id)
    {
        if (_chatTimers.TryGetValue(id, out var timer)) Timers.Clear(timer);
    }

    /// <summary>Releases timers and dolls, the UI of every bubble, and forgets the bubbles and quick-chat timers.</summary>
    public virtual void Clear()
    {
        ReleaseAll();
        foreach (var bubble in _bubbles.Values)
            if (bubble) bubble.Release3DUI(false);
        _bubbles.Clear();
        foreach (var timer in _chatTimers.Values) Timers.Clear(timer);
        _chatTimers.Clear();
    }
}
