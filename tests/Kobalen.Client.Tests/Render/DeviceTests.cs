/*
 * Checks how the device settings and the dynamic render size react to graphic level, memory,
 * Android version and frame rate. The DeviceTool tests each build a CameraTestBed with the screen
 * they need, call the static tool and read back the engine's global settings. The
 * DynamicResolution tests share one setup with a 1334x750 maximum and run scenes at a chosen frame
 * rate: a scene's speed decides CurrentSize, and SceneChange hands that size to DeviceTool as
 * KeptResolution. Both tools keep their state in statics, which the bed resets when it is built,
 * so the bed has to come before any call to them.
 */
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Client.Sdk;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Rendering;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that touch the same
/// static engine and device state.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DeviceToolTests
{
    [Theory]
    [InlineData(1920, 1080, 2, 1334, 751, 200, 0)]
    [InlineData(2340, 1080, 3, 1268, 585, 100, 1)]
    [InlineData(1280, 720, 1, 1280, 720, 300, 0)]
    [InlineData(2400, 1080, 2, 1667, 750, 200, 0)]
    public void A_graphic_level_picks_the_render_size_shader_level_and_texture_limit(int w, int h, int level, int rw, int rh, int lod, int limit)
    {
        // The side that limits the picture is fixed and the other follows the screen's shape.
        // 1920x1080 is slightly narrower than 1334:750, so the width is 1334 and the height
        // 750.375 becomes 751; 2400x1080 is wider, so the height is 750 and the width 1666.67
        // becomes 1667.
        using var bed = new CameraTestBed(w, h);
        // This much memory is in the high class, so the texture limit of 1 in the level 3 row
        // comes from the level and not from the memory.
        bed.MemoryMegabytes = 4096;
        DeviceTool.ApplyGraphicLevel(level);
        Assert.Equal((rw, rh), DeviceTool.KeptResolution);
        Assert.Equal(lod, Shader.globalMaximumLOD);
        Assert.Equal(limit, QualitySettings.masterTextureLimit);
        Assert.Equal((rw, rh), DynamicResolution.CurrentSize);
        bed.Frame();
        Assert.Equal((rw, rh), (Screen.width, Screen.height));
        Assert.Equal(w, DeviceTool.RawResolution.width);
    }

    [Fact]
    public void Level_0_leaves_the_shader_maximum_and_a_low_memory_device_halves_textures_at_every_level()
    {
        using var bed = new CameraTestBed(1920, 1080);
        bed.MemoryMegabytes = 1024;
        // 250 is none of the values the other levels set (300, 200, 100), so a write by level 0
        // would show.
        Shader.globalMaximumLOD = 250;
        DeviceTool.ApplyGraphicLevel(0);
        Assert.Equal(250, Shader.globalMaximumLOD);
        Assert.Equal(1, QualitySettings.masterTextureLimit);
        Assert.Equal(DeviceLevel.Low, DeviceTool.MemoryLevel);
    }

    [Theory]
    [InlineData(1024, DeviceLevel.Low)]
    [InlineData(1025, DeviceLevel.Medium)]
    [InlineData(2048, DeviceLevel.Medium)]
    [InlineData(2049, DeviceLevel.High)]
    public void The_memory_class_comes_from_the_machines_memory_once(int megabytes, DeviceLevel expected)
    {
        using var bed = new CameraTestBed();
        bed.MemoryMegabytes = megabytes;
        Assert.Equal(expected, DeviceTool.MemoryLevel);
        // The class is worked out at the first read and kept, so a later memory size no longer
        // counts.
        bed.MemoryMegabytes = 99999;
        Assert.Equal(expected, DeviceTool.MemoryLevel);
        Assert.Contains("[DeviceTool]DeviceLevel:" + expected + ", memory:" + megabytes, bed.Logs.Texts);
    }

    [Fact]
    public void An_api_level_19_device_is_low_whatever_its_memory()
    {
        using var bed = new CameraTestBed();
        // This has to be in place before MemoryLevel is first read, because the answer is kept;
        // 4096 MB alone would give High.
        JavaSide.Current = new ApiLevel19();
        bed.MemoryMegabytes = 4096;
        Assert.True(DeviceTool.IsLowAndroidLevel);
        Assert.Equal(DeviceLevel.Low, DeviceTool.MemoryLevel);
    }

    [Fact]
    public void The_desktop_is_no_Android_device()
    {
        using var bed = new CameraTestBed();
        JavaSide.Current = new DesktopJavaSide(DesktopSdkSettings.Defaults);
        Assert.False(DeviceTool.IsLowAndroidLevel);
    }

    /// <summary>A Java side whose only class is the version class of an API-level-19 device.</summary>
    private sealed class ApiLevel19 : IJavaSide
    {
        public JavaClass? FindClass(string className) => className == "android.os.Build$VERSION" ? new Version() : null;

        private sealed class Version() : JavaClass("android.os.Build$VERSION")
        {
            public override JavaObject? GetStatic(string fieldName) => null;

            /// <summary>
            /// Only SDK_INT answers 19; another field name goes to the base class, so asking for
            /// the wrong field does not pass as level 19.
            /// </summary>
            public override int GetStaticInt(string fieldName) => fieldName == "SDK_INT" ? 19 : base.GetStaticInt(fieldName);
        }
    }

    [Fact]
    public void KeepResolution_puts_the_kept_size_back_only_when_both_sides_changed()
    {
        using var bed = new CameraTestBed(1334, 750);
        DeviceTool.SetResolution(1000, 600);
        bed.Frame();
        Assert.Equal((1000, 600), (Screen.width, Screen.height));
        // Only the height differs from the kept 1000x600 here, so KeepResolution leaves 1000x700
        // alone. Once the width is 1200 as well, both sides differ and 1000x600 comes back.
        bed.Backend.ScreenWidth = 1000;
        bed.Backend.ScreenHeight = 700;
        bed.Frame();
        DeviceTool.KeepResolution();
        bed.Frame();
        Assert.Equal(700, Screen.height);
        bed.Backend.ScreenWidth = 1200;
        bed.Frame();
        DeviceTool.KeepResolution();
        bed.Frame();
        Assert.Equal((1000, 600), (Screen.width, Screen.height));
    }

    [Fact]
    public void Anti_aliasing_levels_power_saving_and_odd_values()
    {
        using var bed = new CameraTestBed();
        DeviceTool.SetAntiAliasing(2);
        DeviceTool.EnableAntiAliasing(true);
        Assert.Equal(0, QualitySettings.antiAliasing);
        // Level 2 gives no samples even when enabled, level 3 gives 2. Switching off clears the
        // samples but leaves the level at High.
        DeviceTool.SetAntiAliasing(3);
        Assert.Equal(2, QualitySettings.antiAliasing);
        DeviceTool.EnableAntiAliasing(false);
        Assert.Equal(0, QualitySettings.antiAliasing);
        Assert.Equal(AntiAliasingLevel.High, DeviceTool.eAALevel);
        Shader.globalMaximumLOD = 300;
        // Asking for 250 while 300 is in force leaves 300, and the log line carries 300 too.
        DeviceTool.SetShaerLodLevel(250);
        Assert.Equal(300, Shader.globalMaximumLOD);
        Assert.Contains("[SetShaerLodLevel]300", bed.Logs.Texts);
        DeviceTool.PowerSaveMode(true);
        Assert.Equal(30, Application.targetFrameRate);
        DeviceTool.PowerSaveMode(false);
        Assert.Equal(60, Application.targetFrameRate);
        // The target frame rate is global to the engine, so the value left by PowerSaveMode is
        // overwritten before the test ends.
        Application.targetFrameRate = -1;
        Assert.Equal("Unknown", DeviceTool.iOSGeneration);
        Assert.False(string.IsNullOrEmpty(DeviceTool.IP));
        Assert.NotNull(new DeviceTool());
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class DynamicResolutionTests : IDisposable
{
    private readonly CameraTestBed _bed = new();
    private readonly DynamicResolution _dynamic;

    public DynamicResolutionTests()
    {
        _dynamic = new GameObject("Dynamic").AddComponent<DynamicResolution>();
        DynamicResolution.SetMaxSize(1334, 750);
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>Runs a scene at a frame rate: the clock advances by 1/fps per frame.</summary>
    private void Scene(int fps, float seconds)
    {
        // The loop takes this as the length of each frame, so Scene(20, 3f) is 60 frames of 0.05
        // s.
        _bed.Backend.FrameTime = 1d / fps;
        for (int i = 0; i < (int)(seconds * fps); i++) _bed.Frame();
    }

    [Fact]
    public void The_minimum_is_69_percent_of_the_maximum()
    {
        // 0.69 * 1334 = 920.46 and 0.69 * 750 = 517.5; both fractions are dropped.
        Assert.Equal((920, 517), DynamicResolution.MinimumSize);
        Assert.Same(_dynamic, DynamicResolution.Inst);
    }

    [Fact]
    public void Slow_scenes_step_the_size_down_at_scene_changes_until_the_minimum_and_fast_ones_grow_it_up_to_the_maximum()
    {
        Scene(20, 3f);
        Assert.Equal((1093, 615), DynamicResolution.CurrentSize);
        // A slow scene only works out the next size; nothing is applied before SceneChange.
        Assert.Equal((0, 0), DeviceTool.KeptResolution);
        var sizes = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            _dynamic.SceneChange();
            sizes.Add(DeviceTool.KeptResolution);
            Scene(20, 3f);
        }
        // The first step is by 0.82 (1334 to 1093), the later ones by 0.92 (1093 to 1005 to 924),
        // with fractions dropped. The next would be 850, below the minimum, so 920x517 is taken
        // and stays.
        Assert.Equal([(1093, 615), (1005, 565), (924, 519), (920, 517)], sizes);
        Assert.Equal((920, 517), DynamicResolution.CurrentSize);

        // Setting the maximum also puts the current size back to it: the slow scene that follows
        // gives 1093x615 again, and 1.1 times that is 1202x676.
        DynamicResolution.SetMaxSize(1334, 750);
        Scene(20, 3f);
        _dynamic.SceneChange();
        Scene(55, 3f);
        Assert.Equal((1202, 676), DynamicResolution.CurrentSize);
        // Each fast scene grows it by a tenth, never past the maximum.
        _dynamic.SceneChange();
        Scene(55, 3f);
        Assert.Equal((1322, 743), DynamicResolution.CurrentSize);
        _dynamic.SceneChange();
        Scene(55, 3f);
        Assert.Equal((1334, 750), DynamicResolution.CurrentSize);
        _dynamic.SceneChange();
        Scene(55, 3f);
        Assert.Equal((1334, 750), DynamicResolution.CurrentSize);
    }

    [Fact]
    public void A_middling_scene_changes_nothing_and_evaluates_again()
    {
        Scene(40, 7f);
        Assert.Equal((1334, 750), DynamicResolution.CurrentSize);
        // The flag is true although the size has not moved, so it does not tell whether the size
        // differs from the maximum.
        Assert.True(DynamicResolution.resized);
    }

    [Fact]
    public void Changing_during_a_scene_applies_a_shrink_at_once()
    {
        _dynamic.OnlyOnSceneChange = false;
        _dynamic.SceneChange();
        Scene(20, 3f);
        // No second SceneChange is called: with OnlyOnSceneChange off, the scene itself applies
        // the new size.
        Assert.Equal((1093, 615), DeviceTool.KeptResolution);
    }

    [Fact]
    public void A_static_resolution_evaluates_nothing_but_a_starting_ratio_still_scales()
    {
        _dynamic.StaticResolution = true;
        _dynamic.StartingRatioOverride = 0.8f;
        _dynamic.SceneChange();
        // 0.8 * 1334 = 1067.2 and 0.8 * 750 = 600. The ratio scales only the size that is applied;
        // CurrentSize stays at the maximum.
        Assert.Equal((1067, 600), DeviceTool.KeptResolution);
        Scene(20, 5f);
        Assert.Equal((1334, 750), DynamicResolution.CurrentSize);
    }

    [Fact]
    public void The_static_Destroy_of_scripts_destroys_the_live_instances_object()
    {
        var parent = new GameObject("Holder");
        _dynamic.transform.SetParent(parent.transform, false);
        DynamicResolution.DestroyInst();
        _bed.Frame();
        Assert.Null(DynamicResolution.Inst);
        // The parent of the instance's object goes too, so whatever else hangs under that holder
        // is destroyed with it.
        Assert.False(EngineObject.IsAlive(parent));
    }

    [Fact]
    public void The_statistics_text_names_the_sizes_and_the_mode()
    {
        _dynamic.EnableText = true;
        var text = _dynamic.StatisticsText();
        Assert.Contains("Resolution at next refresh: 1334x750", text);
        Assert.Contains("Original resolution: 1334x750", text);
        Assert.Contains("Mode: only at scene change", text);
    }
}
