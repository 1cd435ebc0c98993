/*
 * Measures text mesh building in two ways. The Rebuild and BestFit benchmarks hold texts without a
 * canvas and force a full fill on each call through Rebuild, while the Frame benchmarks put a
 * counting text under a canvas and only step the engine loop. Each benchmark has a setup chosen by
 * its name, and each setup starts with Common, which installs the asset host, creates the loop and
 * makes the two source strings. The frame setups end with WarmUp, whose fill count Cleanup later
 * subtracts.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Bench;

/// <summary>The emoji table from memory; no sprites.</summary>
internal sealed class BenchUIAssets : IUIAssetHost
{
    /// <summary>
    /// The keys must match the tokens EmojiSource writes, [smile] and [heart].
    /// </summary>
    private static readonly byte[] s_table = Encoding.UTF8.GetBytes(
        """[{"Key": "[smile]", "X": 0, "Y": 0.5, "Size": 0.5}, {"Key": "[heart]", "X": 0.5, "Y": 0.5, "Size": 0.5}]""");

    public byte[]? LoadConfigBytes(string name) => name == EmojiConfigUtils.ConfigName ? s_table : null;

    /// <summary>
    /// Does not call done, so no sprite ever reaches the caller.
    /// </summary>
    public void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange) { }

    public Texture2D LoadBundleTexture(string relativePath) => new(1, 1);
}

/// <summary>A text kind that counts its mesh fills.</summary>
internal interface ICountedFills
{
    /// <summary>
    /// Lets the frame benchmarks, WarmUp and Cleanup read the count of either text kind through the
    /// one _frameText field.
    /// </summary>
    int Fills { get; }
}

internal sealed class CountedText : Text, ICountedFills
{
    public int Fills { get; private set; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Fills++;
        base.OnPopulateMesh(vh);
    }
}

internal sealed class CountedEmojiText : EmojiText, ICountedFills
{
    public int Fills { get; private set; }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Fills++;
        base.OnPopulateMesh(vh);
    }
}

/// <summary>
/// The rich texts against a plain text of the same length, in one run (Ratio against the plain baseline):
/// rebuilding a 1,000-character emoji text with 20 tokens and 5 links; a best-fit search from size 30 down to 10
/// (the text fits only at 10: 21 fills) beside one plain fill at 10; and a headless frame in which nothing is
/// dirty (target 0 rebuilds and 0 bytes; the cleanup prints the rebuilds counted during the frames).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
public class RichTextBenchmarks
{
    private const int Length = 1000;

    private readonly VertexHelper _vh = new();
    private string _emojiSource = string.Empty;
    private string _plainSource = string.Empty;
    private EmojiText _emoji = null!;
    private Text _plain = null!;
    private ShrinkText _shrink = null!;
    private Text _small = null!;
    private EngineLoop _loop = null!;
    private Text _frameText = null!;
    /// <summary>
    /// Fills counted up to the end of WarmUp, so that Cleanup can leave out those of the first
    /// layout.
    /// </summary>
    private int _fillsBefore;

    [GlobalSetup(Targets = [nameof(PlainRebuild), nameof(EmojiRebuild), nameof(PlainFillAtTen), nameof(BestFitThirtyToTen)])]
    public void Setup()
    {
        Common();
        _emoji = Element<EmojiText>(null, new Vector2(800f, 2000f));
        _emoji.IsHandleHref = true;
        _emoji.text = _emojiSource;
        _plain = Element<Text>(null, new Vector2(800f, 2000f));
        _plain.text = _plainSource;

        // 1,000 characters in a box that holds them only at the smallest size.
        _small = Element<Text>(null, new Vector2(800f, 1f));
        // Set before preferredHeight is read below, since Element starts texts at size 20 and the
        // box must be measured at 10.
        _small.fontSize = 10;
        _small.text = PlainWords();
        // The measured height plus half a unit, so the text fits at 10 with a little slack. The
        // best-fit text gets this same box.
        _small.rectTransform.sizeDelta = new Vector2(800f, _small.preferredHeight + 0.5f);
        _shrink = Element<ShrinkText>(null, _small.rectTransform.sizeDelta);
        _shrink.text = PlainWords();
        _shrink.resizeTextMinSize = 10;
        _shrink.resizeTextMaxSize = 30;
        _shrink.resizeTextForBestFit = true;
        Rebuild(_shrink);
        // FontSizeUsed is read after a rebuild, once the search has run. Any size but 10 means a
        // search of another length than the benchmark claims, so the set-up stops.
        if (_shrink.FontSizeUsed != 10) throw new InvalidOperationException("The best-fit box holds the text at size " + _shrink.FontSizeUsed);

    }

    [GlobalSetup(Target = nameof(FrameWithPlainText))]
    public void SetupPlainFrame()
    {
        Common();
        _frameText = Element<CountedText>(Canvas(), new Vector2(800f, 600f));
        _frameText.text = _plainSource;
        WarmUp();
    }

    [GlobalSetup(Target = nameof(FrameWithEmojiText))]
    public void SetupEmojiFrame()
    {
        Common();
        var emoji = Element<CountedEmojiText>(Canvas(), new Vector2(800f, 600f));
        emoji.IsHandleHref = true;
        emoji.text = _emojiSource;
        _frameText = emoji;
        WarmUp();
    }

    /// <summary>
    /// Limited to the frame benchmarks because the other set-up leaves _frameText null.
    /// </summary>
    [GlobalCleanup(Targets = [nameof(FrameWithPlainText), nameof(FrameWithEmojiText)])]
    public void Cleanup() =>
        Console.WriteLine($"// rebuilds during the frames with nothing dirty: {((ICountedFills)_frameText).Fills - _fillsBefore}");

    private void Common()
    {
        UIHost.Assets = new BenchUIAssets();
        EmojiConfigUtils.Clear();
        _loop = new EngineLoop(new HeadlessBackend());
        _emojiSource = EmojiSource();
        // Takes the emoji source's length, markup included, so both texts have the same number of
        // source characters.
        _plainSource = new string('x', _emojiSource.Length);
    }

    private static Transform Canvas()
    {
        var root = new GameObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        return root.transform;
    }

    private void WarmUp()
    {
        // Lets the new text's first fills happen before the count is taken; otherwise they would
        // show up as rebuilds of a clean frame.
        for (int i = 0; i < 3; i++) _loop.Step();
        _fillsBefore = ((ICountedFills)_frameText).Fills;
    }

    /// <summary>20 tokens and 5 links in 1,000 characters of words.</summary>
    private static string EmojiSource()
    {
        // A token is due every 45 characters and a link at 20, 210, 400, 590 and 780, with the
        // token first if both are due. The text starts with [smile] (7 characters), three words
        // bring it to 22, and the first link follows. The last token is due at 855, so all fit
        // before 960. The longest piece is a 22-character link, so the loop ends at 981 at most
        // and the padding brings the length to exactly 1,000.
        var b = new StringBuilder();
        int token = 0, link = 0;
        while (b.Length < Length - 40)
        {
            if (token < 20 && b.Length >= token * 45) b.Append(token++ % 2 == 0 ? "[smile]" : "[heart]");
            else if (link < 5 && b.Length >= link * 190 + 20) b.Append("<a href=help").Append(link++).Append(">link</a>");
            else b.Append("word ");
        }
        while (b.Length < Length) b.Append('x');
        return b.ToString();
    }

    private static string PlainWords()
    {
        var b = new StringBuilder();
        while (b.Length < Length) b.Append("words ");
        // 167 repeats give 1,002 characters, so the last two are cut.
        return b.ToString(0, Length);
    }

    private static T Element<T>(Transform? parent, Vector2 size) where T : Text, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.sizeDelta = size;
        var text = go.AddComponent<T>();
        text.fontSize = 20;
        return text;
    }

    /// <summary>
    /// Invalidating the generator keeps an unchanged text from being served from its cached layout.
    /// Clearing the shared _vh keeps vertices from piling up, so the returned count is that of one
    /// fill.
    /// </summary>
    private int Rebuild(Text text)
    {
        text.cachedTextGenerator.Invalidate();
        text.SetVerticesDirty();
        _vh.Clear();
        text.PopulateMesh(_vh);
        return _vh.currentVertCount;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Rebuild")]
    public int PlainRebuild() => Rebuild(_plain);

    [Benchmark, BenchmarkCategory("Rebuild")]
    public int EmojiRebuild() => Rebuild(_emoji);

    /// <summary>
    /// Same words and same box as the best-fit text, already at its final size, so the ratio shows
    /// what the search costs.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("BestFit")]
    public int PlainFillAtTen() => Rebuild(_small);

    [Benchmark, BenchmarkCategory("BestFit")]
    public int BestFitThirtyToTen() => Rebuild(_shrink);

    [Benchmark(Baseline = true), BenchmarkCategory("Frame")]
    public int FrameWithPlainText()
    {
        _loop.Step();
        // The running total since the text was created, not the fills of this frame.
        return ((ICountedFills)_frameText).Fills;
    }

    [Benchmark, BenchmarkCategory("Frame")]
    public int FrameWithEmojiText()
    {
        _loop.Step();
        return ((ICountedFills)_frameText).Fills;
    }
}
