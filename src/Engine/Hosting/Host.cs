using System.Reflection;

namespace Apexline.Engine;

/// <summary>Marks a static parameterless method that runs once before the first scene loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BeforeFirstSceneAttribute : Attribute;

/// <summary>
/// Owns one run of the engine: creates the runtime, starts the game (templates, start-up hooks,
/// first scene), drives frames through its backend and shuts everything down. The window host and
/// the headless host derive from it side by side.
/// </summary>
public abstract class Host : IDisposable
{
    bool disposed;

    readonly Action pollInput, render;

    protected Host(IPlatformBackend backend)
    {
        Backend = backend;
        var inputDevice = backend.Input;
        var renderer = backend.Renderer;
        // Made once: lambdas or method groups made per frame would allocate.
        // Without a device nothing touches the input state, so a test may install frames by hand.
        pollInput = inputDevice is NullInputDevice ? static () => { } : () => Input.BeginFrame(inputDevice.Read());
        render = () =>
        {
            renderer.RenderFrame();
            ScreenCapture.AfterFrame(renderer);
        };
        // Class-wide state starts fresh with each run (tests make many runs in one process); the
        // backend, made before the host, keeps what it set up (its window's size and clipboard).
        RunState.NewRun();
        Runtime = new Runtime();
        PresentationLoaders.Register();
        Graphics.SetRenderer(renderer);
        Runtime.AddSystem(new ParticleSimulation());
        Runtime.AddSystem(new AudioSystem(backend.Audio));
    }

    public Runtime Runtime { get; }
    protected IPlatformBackend Backend { get; }

    /// <summary>
    /// Starts the game: registers the templates of the given assemblies, runs their
    /// <see cref="BeforeFirstSceneAttribute"/> hooks, then loads scene 0 (when the scene list has one).
    /// </summary>
    public void Start(params Assembly[] gameAssemblies)
    {
        foreach (var a in gameAssemblies) Resources.RegisterTemplates(a);
        foreach (var hook in FindHooks(gameAssemblies))
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, "Start-up hook " + hook.DeclaringType?.Name + "." + hook.Name);
            }
        }
        if (Runtime.Scenes.Count > 0) Runtime.Scenes.Load(Runtime.Scenes.NameOf(0)!);
    }

    static IEnumerable<MethodInfo> FindHooks(Assembly[] assemblies) =>
        assemblies.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.IsDefined(typeof(BeforeFirstSceneAttribute)) && m.GetParameters().Length == 0)
            .OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal);

    /// <summary>Runs one frame of the given real seconds.</summary>
    public void RunFrame(float realDelta) => Runtime.RunFrame(realDelta, pollInput, render);

    /// <summary>Runs one frame and reads back what it drew: RGBA bytes, rows from the top; null headless.</summary>
    public (byte[] Rgba, int Width, int Height)? CaptureFrame(float realDelta, int superSize = 1)
    {
        Backend.Renderer.RequestCapture(superSize);
        RunFrame(realDelta);
        var c = Backend.Renderer.TakeCapture();
        return c == null ? null : (c.Rgba, c.Width, c.Height);
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Runtime.Shutdown();
        Preferences.Save();
        Backend.Dispose();
        Application.SetClipboard(new MemoryClipboard()); // the window's clipboard goes with the window
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Runs frames with a chosen frame time as fast as the CPU allows, with no window, GPU or sound
/// card. It never reads the wall clock: time advances by exactly the frame time given.
/// </summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(float frameTime = 1f / 60f, IPlatformBackend? backend = null) : base(backend ?? new NullBackend())
    {
        FrameTime = frameTime;
    }

    /// <summary>Real seconds each frame advances.</summary>
    public float FrameTime { get; set; }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if maxFrames ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Runs frames covering the given real seconds.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
