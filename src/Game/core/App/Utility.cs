using System.Collections;
using Apexline.Game.Core;
using EngineRuntime = Apexline.Engine.Runtime;

namespace StrataUtils.Runtime;

/// <summary>Which store page <see cref="Utility.OpenStorePage"/> opens.</summary>
public enum AndroidStore { GooglePlay = 0, Amazon = 1, Other = 2 }

/// <summary>
/// The persistent application object: created once from the template "Utility" before the first
/// scene and kept across scene changes. It changes scenes behind the loading screen and raises the
/// scene events. Main thread only.
/// </summary>
public class Utility : Component
{
    public const string TemplatePath = "Utility";

    static Utility? instance;
    static readonly bool ResetRegistered = GameRun.OnReset(static () => instance = null);

    public int versionCode = 1;
    /// <summary>A test build keeps the match set-up stored in the settings asset.</summary>
    public bool testBuild;
    public AndroidStore store = AndroidStore.Other;
    public UILoadingScreen? loadingScreen;

    /// <summary>Raised when a scene load has begun (the scene being loaded is known).</summary>
    public event Action? onLevelLoadingStarted;

    /// <summary>Raised after every scene load, the first scene's included.</summary>
    public event Action? onLevelLoaded;

    /// <summary>Raised when the loading screen has gone after a scene load.</summary>
    public event Action? onLevelLoadedAfterWaitForAwakeStart;

    /// <summary>The registered application object; a destroyed or unset one is looked up among the loaded objects.</summary>
    public static Utility? I
    {
        get
        {
            if (!Component.IsAlive(instance)) instance = EngineRuntime.HasCurrent ? SceneObject.FindAnyOfType<Utility>() : null;
            return instance;
        }
        protected set => instance = value;
    }

    /// <summary>The utility library's start-up hook: creates the application object unless the other hook already did.</summary>
    [BeforeFirstScene]
    static void CreateBeforeFirstScene()
    {
        if (I != null) return;
        var created = CreateFromTemplate();
        if (created == null) return;
        I = created;
        created.OnInit();
    }

    /// <summary>Creates the application object from its template at the origin, named "Utility", kept across scene changes.</summary>
    protected static Utility? CreateFromTemplate()
    {
        var template = Resources.Load<SceneObject>(TemplatePath);
        if (template == null) return null;
        var o = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        o.Name = "Utility";
        SceneObject.KeepAcrossScenes(o);
        return o.GetComponent<Utility>();
    }

    protected virtual void OnInit() { }

    public virtual void ReloadCurrentLevel() => LoadLevel(EngineRuntime.Current.Scenes.ActiveScene.Name);

    /// <summary>The plain scene change: no game type, no disconnect, no freeing of resources.</summary>
    public virtual void LoadLevel(string scene) => StartRoutine(SceneLoad(scene));

    /// <summary>Loads a scene behind the loading screen, holding its activation until it reports 0.9.</summary>
    protected virtual IEnumerator SceneLoad(string scene)
    {
        Time.TimeScale = 1f;
        loadingScreen?.Toggle(true);
        var op = EngineRuntime.Current.Scenes.LoadAsync(scene);
        op.AllowActivation = false;
        onLevelLoadingStarted?.Invoke();
        while (!op.IsDone)
        {
            if (loadingScreen != null) loadingScreen.f = op.Progress;
            // The engine keeps a loaded scene at 0.9 until it may activate it.
            if (op.Progress >= 0.9f) op.AllowActivation = true;
            yield return null;
        }
    }

    protected override void OnEnabled() => EngineRuntime.Current.Scenes.SceneLoaded += SceneLoaded;
    protected override void OnDisabled() => EngineRuntime.Current.Scenes.SceneLoaded -= SceneLoaded;

    void SceneLoaded(Scene scene, SceneLoadMode mode) => OnSceneLoaded(scene);

    protected virtual void OnSceneLoaded(Scene scene)
    {
        // The menus follow the device's sleep setting; races keep the screen awake.
        Application.KeepScreenAwake = scene.BuildIndex is not (0 or 1);
        if (scene.BuildIndex != 0) StartRoutine(WaitForAwakeStart());
        onLevelLoaded?.Invoke();
    }

    /// <summary>Lets the new scene settle behind the full bar, then hides the loading screen.</summary>
    protected virtual IEnumerator WaitForAwakeStart()
    {
        yield return Wait.Seconds(0.8f);
        if (loadingScreen != null) loadingScreen.f = 1f;
        yield return Wait.Seconds(0.2f);
        loadingScreen?.Toggle(false);
        onLevelLoadedAfterWaitForAwakeStart?.Invoke();
    }

    /// <summary>Opens the application's page in the configured store; nothing for other stores.</summary>
    public static void OpenStorePage()
    {
        string? url = (I?.store ?? AndroidStore.Other) switch
        {
            AndroidStore.GooglePlay => "market://details?id=" + Application.Identifier,
            AndroidStore.Amazon => "https://www.amazon.com/gp/mas/dl/android?p=" + Application.Identifier,
            _ => null,
        };
        if (url != null) Application.OpenUrl(url);
    }
}
