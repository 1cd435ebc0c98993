namespace Kobalen.Engine;

/// <summary>
/// What the loop needs from a platform: a clock, input, the screen, drawing and sound. The window backend
/// implements it over a real window; <see cref="HeadlessBackend"/> implements it for tests and servers.
/// </summary>
public interface IEngineBackend
{
    /// <summary>The clock that drives <see cref="Time"/>.</summary>
    IEngineClock Clock { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float ScreenDpi { get; }

    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Sound output; <see cref="IAudioBackend.IsAvailable"/> is false when there is no device.</summary>
    IAudioBackend Audio { get; }

    /// <summary>First thing of a frame: process window events.</summary>
    void BeginFrame();

    /// <summary>The devices' current state; the backend owns the object and may return the same one each frame.</summary>
    InputState PollInput();

    /// <summary>Draws one frame: the render step (cameras, then canvases), then the debug overlay.</summary>
    void Render(IRenderStep? renderStep, Action<IDebugOverlay> drawDebugOverlay);

    /// <summary>Last thing of a frame: present it and wait as long as the target frame rate asks.</summary>
    void EndFrame(int targetFrameRate);

    /// <summary>
    /// Reads the pixels of the frame drawn so far inside the area (screen pixels from the bottom-left, inside the
    /// screen) into <paramref name="rgba"/>: 4 bytes per pixel, rows top to bottom. The screen holds a finished
    /// frame only from the end of <see cref="Render"/> until <see cref="EndFrame"/> (the end-of-frame tasks);
    /// at any other time nothing is read and the result is false.
    /// </summary>
    bool ReadScreenPixels(int x, int y, int width, int height, Span<byte> rgba);
}

/// <summary>
/// The drawing of one frame, filled in by the rendering model: cameras in depth order (with their
/// will-render and post-render hooks), then canvases in sort order, handed to the backend's drawing.
/// </summary>
public interface IRenderStep
{
    void Render(IEngineBackend backend);
}

/// <summary>
/// Implemented by behaviours that react to a camera's drawing. The rendering step calls OnWillRenderCamera
/// before a camera draws what this behaviour's object shows, and OnPostRenderCamera after the camera has drawn.
/// </summary>
public interface ICameraRenderListener
{
    void OnWillRenderCamera(Behaviour camera);
    void OnPostRenderCamera(Behaviour camera);
}

/// <summary>Sound output of a backend; the audio model builds on it.</summary>
public interface IAudioBackend
{
    /// <summary>False without a sound device: everything that plays is silently skipped.</summary>
    bool IsAvailable { get; }

    /// <summary>Master volume, 0 to 1.</summary>
    float Volume { get; set; }

    /// <summary>Starts playing a clip at a volume (0 to 1); returns a handle for <see cref="Stop"/>, 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops what a handle from <see cref="Play"/> plays; unknown handles are ignored.</summary>
    void Stop(int handle);

    /// <summary>Whether a handle from <see cref="Play"/> is still playing.</summary>
    bool IsPlaying(int handle);

    /// <summary>Sets what a playing handle sounds like: volume 0 to 1, pan -1 (left) to 1 (right), pitch (1: the clip's own).</summary>
    void SetVoice(int handle, float volume, float pan, float pitch);

    void Pause(int handle);

    void Resume(int handle);
}

/// <summary>No sound device: nothing plays.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public float Volume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, bool loop) => 0;

    public void Stop(int handle)
    {
    }

    public bool IsPlaying(int handle) => false;

    public void SetVoice(int handle, float volume, float pan, float pitch)
    {
    }

    public void Pause(int handle)
    {
    }

    public void Resume(int handle)
    {
    }
}
