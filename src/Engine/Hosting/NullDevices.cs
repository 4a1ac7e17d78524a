namespace Apexline.Engine;

/// <summary>Headless renderer: culls every camera so that visibility flags are meaningful, draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    readonly List<MeshRenderer> visible = new();

    public bool IsHeadless => true;
    public RenderStats Stats { get; } = new();

    public void RenderFrame()
    {
        Stats.Clear();
        Culling.BeginFrame();
        var painted = TextureOverlays.All;
        for (int i = 0; i < painted.Count; i++)
        {
            // Nothing is drawn, but the texture reads back as cleared and counts as drawn into.
            if (painted[i].Target is not { } target) continue;
            target.LastClearColor = painted[i].ClearColor;
            target.Version++;
        }
        var cameras = Camera.AllEnabled;
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            Collect(cam);
            Stats.VisibleRenderers += visible.Count;
        }
        Graphics.EndFrame();
    }

    void Collect(Camera cam)
    {
        Culling.Collect(cam, visible);
        if (cam.TargetTexture is { } rt)
        {
            rt.LastClearColor = cam.ClearColor;
            rt.Version++;
        }
    }

    public void RenderCamera(Camera camera) => Collect(camera);

    public void RenderProbe(ReflectionProbe probe) { }

    public void ReadPixels(RenderTexture source, Texture destination)
    {
        // Nothing was drawn: the picture is the clear colour of the last camera that drew into it.
        Array.Fill(destination.Pixels, Color32.From(source.LastClearColor));
        destination.Apply();
    }

    public void RequestCapture(int superSize = 1) { }
    public FrameCapture? TakeCapture() => null;
}

/// <summary>Silent device: mixes the frame's worth of sound (the host's frame time) and drops it.</summary>
public sealed class NullAudioDevice(int sampleRate = 44100) : IAudioDevice
{
    float[] buffer = new float[2048];
    double carry;

    public bool IsReal => false;
    public int SampleRate { get; } = sampleRate;

    /// <summary>The last mixed frames (tests read levels and panning from it).</summary>
    public ReadOnlySpan<float> LastMix => buffer.AsSpan(0, lastFrames * 2);
    int lastFrames;

    public void Pump(IAudioStreamSource source, float realDelta)
    {
        if (!(realDelta > 0f) || !float.IsFinite(realDelta)) return;
        carry += realDelta * (double)SampleRate;
        int frames = (int)carry;
        carry -= frames;
        if (frames <= 0) return;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        lastFrames = frames;
        source.Mix(buffer.AsSpan(0, frames * 2));
    }
}

/// <summary>No devices: the headless default. A host with it leaves the input state alone (tests may install frames with <see cref="Input.BeginFrame"/>).</summary>
public sealed class NullInputDevice : IInputDevice
{
    public InputFrame Read() => new();
}
