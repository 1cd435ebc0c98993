/*
 * Checks how each kind of asset is decoded: audio headers, materials, models, animation clips,
 * shaders, fonts and kinds registered by the caller. Audio tests build an AudioClip straight from
 * bytes. The others pack files into an in-memory bundle, where the file extension or the entry's
 * kind selects the decoder. Bundles made through Open are unloaded by Dispose after each test, and
 * loading goes through process-wide state, so the class shares the non-parallel bundle collection.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Kobalen.Engine.Tests.Assets;

[Collection(AssetBundleCollection.Name)]
public sealed class AssetKindTests : IDisposable
{
    private readonly List<AssetBundle> _opened = new();

    public void Dispose()
    {
        foreach (var bundle in _opened) bundle.Unload(true);
    }

    private AssetBundle Open(params (string name, byte[] data)[] files)
    {
        // The unique name avoids a refusal for a duplicate, which would return null here.
        var bundle = AssetBundle.LoadFromMemory(TestContent.Bundle(TestContent.UniqueName("kinds"), files))!;
        _opened.Add(bundle);
        return bundle;
    }

    /// <summary>
    /// Samples are counted per channel, so length is samples divided by frequency: 4000 / 8000 is
    /// 0.5 s, and 88200 / 44100 is 2 s even in stereo.
    /// </summary>
    [Theory]
    [InlineData(1, 8000, 4000, 0.5f)]
    [InlineData(2, 44100, 88200, 2f)]
    public void Wav_headers_give_channels_frequency_and_length(int channels, int frequency, int samples, float seconds)
    {
        var clip = new AudioClip(AudioClip.SilentWav(channels, frequency, samples));
        Assert.Equal(AudioFormat.Wav, clip.format);
        Assert.Equal((channels, frequency, (long)samples), (clip.channels, clip.frequency, clip.samples));
        Assert.Equal(seconds, clip.length, 4);
    }

    [Fact]
    public void Ogg_headers_give_channels_frequency_and_the_last_granule()
    {
        // The length comes from the granule position of the last page: 44100 / 22050 is 2 s.
        var clip = new AudioClip(Ogg(channels: 2, frequency: 22050, lastGranule: 44100));
        Assert.Equal(AudioFormat.Ogg, clip.format);
        Assert.Equal((2, 22050), (clip.channels, clip.frequency));
        Assert.Equal(2f, clip.length, 4);
    }

    [Fact]
    public void Unknown_audio_keeps_its_bytes_without_a_header()
    {
        // Three bytes match no known header, so the clip reports zero length instead of throwing
        // and still hands back its data.
        var clip = new AudioClip([1, 2, 3]);
        Assert.Equal((AudioFormat.Unknown, 0f), (clip.format, clip.length));
        Assert.Equal([1, 2, 3], clip.data);
    }

    [Fact]
    public void Materials_read_shader_properties_keywords_and_textures()
    {
        // A texture is given either as a path, looked up in the same bundle, or as an object that
        // names another bundle and an asset in it.
        var material = """
            {"shader": "Custom/Toon", "renderQueue": 3000, "keywords": ["_EMISSION", "RIM"],
             "properties": {"_Glossiness": 0.25, "_Color": [1, 0.5, 0, 1], "_MainTex": "tex/body.png",
                            "_Ramp": {"bundle": "common", "asset": "ramp.png"}}}
            """;
        var bundle = Open(("mat/body.mat", TestContent.Utf8(material)), ("tex/body.png", TestContent.Solid(2, 2, 1, 2, 3)));

        var loaded = bundle.LoadAsset<Material>("body")!;

        Assert.Equal("Custom/Toon", loaded.shader.name);
        Assert.Equal(3000, loaded.renderQueue);
        Assert.True(loaded.IsKeywordEnabled("RIM"));
        // Keywords are case-sensitive, unlike asset names.
        Assert.False(loaded.IsKeywordEnabled("rim"));
        Assert.Equal(0.25f, loaded.GetFloat("_Glossiness"));
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), loaded.GetVector("_Color"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), loaded.GetColor("_Color"));
        // The material holds the bundle's cached texture, not a second decoded copy.
        Assert.Same(bundle.LoadAsset<Texture2D>("tex/body.png"), loaded.GetTexture("_MainTex"));
        Assert.Equal("common:ramp.png", loaded.GetTextureName("_Ramp"));
        // No bundle "common" is opened here, so the texture is null while its reference remains
        // readable as "common:ramp.png".
        Assert.Null(loaded.GetTexture("_Ramp"));
        // The copy has its own keyword set: disabling one there must leave the source as it was.
        var copy = new Material(loaded);
        copy.DisableKeyword("RIM");
        Assert.True(loaded.IsKeywordEnabled("RIM"));
    }

    [Fact]
    public void A_misspelt_material_key_is_warned_of_once_naming_the_file_and_the_key()
    {
        var warnings = new List<string>();
        // Keeps only warnings that mention a material, so unrelated log output cannot upset the
        // count; the lock guards the list if messages arrive from several threads.
        void Listen(string text, string stack, LogType type)
        {
            if (type == LogType.Warning && text.Contains("material", StringComparison.Ordinal))
                lock (warnings) warnings.Add(text);
        }
        // A warning is given once per file, so a fresh name keeps earlier loads from having used
        // it up.
        string name = TestContent.UniqueName("mat") + ".mat";
        Debug.LogMessageReceived += Listen;
        try
        {
            var misspelt = TestContent.Utf8("""{"shader": "Standard", "renderQeue": 3000, "properties": {"_Color": [1, 0, 0, 1]}}""");
            var plain = TestContent.Utf8("""{"shader": "Standard", "renderQueue": 3000, "keywords": [], "properties": {"_Glossiness": 1}}""");
            var bytes = TestContent.Bundle(TestContent.UniqueName("kinds"), ("mat/" + name, misspelt), ("mat/plain.mat", plain));
            var first = AssetBundle.LoadFromMemory(bytes)!;
            var loaded = first.LoadAsset<Material>(name)!;
            // All keys of this file are spelt correctly, so it must add no warning to the count.
            first.LoadAsset<Material>("plain");
            // The rest of the file still counts; the misspelt key gives the queue no value.
            Assert.Equal(new Vector4(1, 0, 0, 1), loaded.GetVector("_Color"));
            // The misspelt key is ignored, so the queue is the default 2000 and not the 3000 in
            // the file.
            Assert.Equal(2000, loaded.renderQueue);
            // The same file of the same bundle, loaded again, says nothing new.
            first.Unload(true);
            var again = AssetBundle.LoadFromMemory(bytes)!;
            _opened.Add(again);
            again.LoadAsset<Material>(name);
        }
        finally
        {
            // The event is static, so a listener left attached would outlive the test.
            Debug.LogMessageReceived -= Listen;
        }
        // Three material loads, two of them of the misspelt file, must yield exactly one warning.
        var warning = Assert.Single(warnings);
        Assert.Contains(name, warning);
        Assert.Contains("\"renderQeue\"", warning);
    }

    [Fact]
    public void Models_clips_shaders_and_fonts_decode()
    {
        // Keys and events are written out of time order on purpose: the decoder must sort the keys
        // to 0, 1.5 and the events to A at 0.5, B at 1. Keys may hold four numbers or just two.
        var clip = """
            {"frameRate": 60, "loop": true, "curves": [{"path": "root/arm", "property": "localPosition.y",
              "keys": [[1.5, 2, 0, 0], [0, 1]]}], "events": [{"time": 1, "function": "B"}, {"time": 0.5, "function": "A", "int": 3}]}
            """;
        var bundle = Open(("m/tri.glb", Models.GltfModelTests.Triangle([new(0, 0, 0), new(0, 2, 0), new(2, 0, 0)])), ("m/wave.anim", TestContent.Utf8(clip)),
            ("s/toon.shader", TestContent.Utf8("{\"name\": \"Custom/Toon\"}")), ("f/cjk.ttf", [0, 1, 0, 0]));

        var model = bundle.LoadAsset<GameObject>("tri")!;
        Assert.Equal("tri", model.name);
        var tri = model.transform.Find("Tri")!.GetComponent<MeshFilter>()!.sharedMesh!;
        // Import mirrors the x axis, turning (2, 0, 0) into (-2, 0, 0). Mirroring would flip the
        // face, so the winding is reversed to 0, 2, 1.
        Assert.Equal([0, 2, 1], tri.triangles);
        Assert.Equal(new Vector3(-2, 0, 0), tri.vertices[2]);

        var wave = bundle.LoadAsset<AnimationClip>("wave")!;
        // The length is the time of the latest key, not of the last one written.
        Assert.Equal(1.5f, wave.length);
        Assert.True(wave.isLooping);
        Assert.Equal([0f, 1.5f], wave.curves[0].Keys.Select(k => k.Time));
        Assert.Equal(["A", "B"], wave.events.Select(e => e.Function));
        Assert.Equal(3, wave.events[0].IntParameter);

        Assert.Equal("Custom/Toon", bundle.LoadAsset<Shader>("toon")!.name);
        Assert.Equal([0, 1, 0, 0], bundle.LoadAsset<Font>("cjk")!.data);
    }

    [Fact]
    public void A_model_that_is_no_gltf_file_is_refused()
    {
        // The content is readable JSON with a mesh in it, but not glTF, so the .glb extension
        // alone is not enough.
        var bundle = Open(("bad.glb", TestContent.Utf8("""{"meshes": [{"vertices": [0,0,0], "triangles": [0, 0, 7]}]}""")));
        using var log = new LogRecorder();
        Assert.Null(bundle.LoadAsset<GameObject>("bad"));
        Assert.Contains(log.Errors, e => e.Contains("not a readable glTF file"));
    }

    [Fact]
    public void A_registered_kind_decodes_on_the_reading_thread_unless_marked_thread_safe()
    {
        const string kind = "test-record";
        // Stays -1 until the decoder runs, and then shows both that it ran and on which thread.
        var decodedOn = -1;
        var destroyed = new List<object>();
        // The registration does not mark the decoder as thread-safe, so decoding waits for the
        // thread that reads the asset.
        AssetDecoders.Register(kind, typeof(List<string>), context =>
        {
            decodedOn = Environment.CurrentManagedThreadId;
            return new List<string> { context.Name, System.Text.Encoding.UTF8.GetString(context.ReadBytes()) };
        }, destroy: destroyed.Add);
        var entry = new AssetEntry("Records/One", kind, "data/0");
        var memory = new MemoryStream();
        BundleFormat.Write(memory, TestContent.UniqueName("records"), [(entry, TestContent.Utf8("payload"))]);
        var bundle = AssetBundle.LoadFromMemory(memory.ToArray())!;

        var request = bundle.LoadAssetAsync("one", typeof(List<string>));
        // Nothing is left for a pool thread: the load is done at once and decodes when read.
        Assert.True(request.isDone);
        Assert.Equal(-1, decodedOn);
        // Reading the property triggers the decoding, on the current thread.
        var record = Assert.IsType<List<string>>(request.asset);

        Assert.Equal(Environment.CurrentManagedThreadId, decodedOn);
        Assert.Equal(["Records/One", "payload"], record);
        // The name matches, but the kind is registered for another type, so the request gives
        // null.
        Assert.Null(bundle.LoadAsset<TextAsset>("one"));
        bundle.Unload(true);
        // Unloading with true passes the decoded object to the destroy callback, exactly once.
        Assert.Same(record, Assert.Single(destroyed));
    }

    /// <summary>Two Ogg pages: the identification header, then a last page with the given granule position.</summary>
    private static byte[] Ogg(int channels, int frequency, long lastGranule)
    {
        // A Vorbis identification header: packet type 1, the word "vorbis", the channel count at
        // offset 11 and the sample rate at 12. Fields left at zero are not needed for these
        // checks.
        var identification = new byte[30];
        identification[0] = 1;
        "vorbis"u8.CopyTo(identification.AsSpan(1));
        identification[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(identification.AsSpan(12), frequency);
        return Page(0, identification).Concat(Page(lastGranule, new byte[10])).ToArray();

        static byte[] Page(long granule, byte[] packet)
        {
            // A page is a 27-byte header, a one-entry segment table and the packet. The granule
            // position sits at offset 6, the segment count at 26 and the packet length at 27. One
            // entry is enough only below 255 bytes; the packets here have 30 and 10.
            var page = new byte[27 + 1 + packet.Length];
            "OggS"u8.CopyTo(page);
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            page[26] = 1;
            page[27] = (byte)packet.Length;
            packet.CopyTo(page, 28);
            return page;
        }
    }
}
