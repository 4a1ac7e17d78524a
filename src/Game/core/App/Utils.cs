using System.Collections;
using Apexline.Engine.UI;
using Apexline.Game.Online;
using Apexline.Game.Race;
using SinglePlayer;
using StrataUtils.Runtime;

namespace Apexline.Game.Core;

/// <summary>
/// The game's application object: scene changes with the game type, the end of an online session
/// and the freeing of catalog resources on the return to the main menu.
/// </summary>
public partial class Utils : Utility
{
    public const string MainMenuScene = "MainMenu";

    static Utils? instance;

    public GraphicsManager? graphicsManager;
    public AdsManager? ads;

    /// <summary>A fully transparent sprite, shown where an icon is to be empty.</summary>
    public Sprite? sprtTransparent;

    /// <summary>Race-position icons.</summary>
    public Sprite[] rankIcons = [];

    /// <summary>Raised whenever the player's money changes.</summary>
    public event Action? onMoneyChanged;

    /// <summary>The scene most recently asked for through <see cref="LoadLevel(string, GameSettings.GameType)"/>.</summary>
    public string nextScene = "";

    /// <summary>True once the application quits: listeners skip unsubscribing from an object that is going away.</summary>
    public static bool Quitting;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        instance = null;
        Quitting = false;
    });

    /// <summary>The application object, found among the loaded objects or created from its template.</summary>
    public static new Utils? I
    {
        get
        {
            if (Component.IsAlive(instance)) return instance;
            if (!Runtime.HasCurrent) return null;
            instance = SceneObject.FindAnyOfType<Utils>() ?? CreateFromTemplate() as Utils;
            if (instance == null) return null;
            Utility.I = instance;
            if (instance.SceneObject.Scene != Runtime.Current.Scenes.KeptScene) SceneObject.KeepAcrossScenes(instance.SceneObject);
            return instance;
        }
    }

    protected override void OnApplicationQuit() => Quitting = true;

    /// <summary>An empty hook of the start-up.</summary>
    public static void Init() { }

    internal void RaiseMoneyChanged() => onMoneyChanged?.Invoke();

    /// <summary>Changes scene behind the loading screen; the main menu also ends an online session and frees the catalogs' resources.</summary>
    public void LoadLevel(string scene, GameSettings.GameType type)
    {
        GameSettings.gameType = type;
        StartRoutine(SceneLoad(scene, scene == MainMenuScene));
    }

    /// <summary>Whether the game's scene change asked for this scene (a scene loaded by other means, as tests do, was not).</summary>
    public static bool SceneAskedFor(string name) => Component.IsAlive(instance) && instance!.nextScene == name;

    public static void LoadMainMenu() => I?.LoadLevel(MainMenuScene, GameSettings.gameType);

    public static void ReloadCurrentScene() => I?.LoadLevel(GetSceneName(), GameSettings.gameType);

    public static string GetSceneName() => Runtime.Current.Scenes.ActiveScene.Name;

    public static int GetSceneIndex() => Runtime.Current.Scenes.ActiveScene.BuildIndex;

    public static bool IsInMainMenu() => GetSceneIndex() is 0 or 1;

    /// <summary>Counts a return to the main menu towards the rating prompt.</summary>
    public void TriggerRatingPopup()
    {
        if (nextScene == MainMenuScene) UIRatingPopup.I?.TriggerCheck();
    }

    /// <summary>Starts the sale-list download of the car catalog.</summary>
    public void LoadCarSales() => StartRoutine(CarSales.Download());

    IEnumerator SceneLoad(string scene, bool unloadResources)
    {
        nextScene = scene;
        if (unloadResources && MP_App.I is { runner: not null } mp) mp.Disconnect();
        GameManagerBase.I?.ChangingScene();
        if (scene is MainMenuScene or "Logo") Log.Info("Loading scene " + scene);
        else
        {
            var m = GameSettings.I?.matchSettings;
            Log.Info("Loading scene " + scene + ", " + m?.mode + (m is { reverseTrack: true } ? ", Reverse" : ""));
        }
        yield return SceneLoad(scene);
        if (unloadResources)
        {
            Cars.I?.UnloadLoadables();
            Tracks.I?.UnloadLoadables();
            Campaign.I?.UnloadLoadables();
            Resources.UnloadUnused();
        }
    }

    protected override IEnumerator WaitForAwakeStart()
    {
        yield return base.WaitForAwakeStart();
        AudioManager.I?.SetVolumeSound();
    }
}
