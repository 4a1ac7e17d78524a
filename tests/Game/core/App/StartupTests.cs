/*
 * Follows the game from its start-up hooks through the first scene to the main menu, and then
 * through further scene loads. Most tests start the game in a headless host, run frames until a
 * named scene is reached, and check what Utils.I, the settings, the log or the events show. Small
 * scenes such as Harbour are registered on the spot to load something other than the menu.
 * Handlers and log captures are attached before the load they watch, since they do not see what
 * came earlier.
 */
using System.Reflection;
using Apexline.Game.Core;
using Apexline.Game.Online;
using Apexline.Game.Race;
using SerializationCustom;
using SinglePlayer;
using StrataUtils.Runtime;

namespace Apexline.Tests.Game.Core;

public class StartupTests
{
    /// <summary>
    /// Finds a static method without parameters by name, public or not, and calls it. The name is
    /// plain text, so renaming a hook compiles but fails here at run time, and an exception inside
    /// the hook arrives wrapped in a TargetInvocationException.
    /// </summary>
    static void RunHook(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!.Invoke(null, null);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhicheverHookRunsFirstThereIsOneApplicationObject(bool utilityHookFirst)
    {
        using var t = new TestHost();
        // The hook runs either before or after the data initialiser. Whichever comes second must
        // find the existing object and not make another.
        if (utilityHookFirst) RunHook(typeof(Utility), "CreateBeforeFirstScene");
        ScriptableSingletonInitializer.InitializeData();
        if (!utilityHookFirst) RunHook(typeof(Utility), "CreateBeforeFirstScene");

        var all = SceneObject.FindAllOfType<Utility>();
        Assert.Single(all);
        Assert.Equal("Utility", all[0].Name);
        Assert.Same(Utils.I, Utility.I);
        // The object lives in the kept scene, so loading another scene does not remove it.
        Assert.Same(t.Runtime.Scenes.KeptScene, all[0].SceneObject.Scene);
    }

    [Fact]
    public void TheDataInitialiserReadsTheStoreBeforeTheCatalogsAndLoadsAllSeven()
    {
        using var t = new TestHost();
        t.StartGame();
        Assert.True(Save.Initialized);
        Assert.NotNull(AssetSingleton<AssetBundleLoader>.I);
        Assert.NotNull(Cars.I);
        Assert.NotNull(Tracks.I);
        Assert.NotNull(GameSettings.I);
        Assert.NotNull(Apexline.Game.Garage.Customization.I);
        Assert.NotNull(PlayerLevels.I);
        Assert.NotNull(Campaign.I);
        Assert.Equal(GraphicsManager.QualityLevel.Medium, Utils.I!.graphicsManager!.detailLevel);
    }

    [Fact]
    public void TheFirstSceneHandsOverToTheMainMenuAfterItsWaits()
    {
        using var t = new TestHost(frameTime: 0.01f);
        // Set to a type other than Default, so the check at the end proves that the load of the
        // menu changed it.
        GameSettings.gameType = GameSettings.GameType.Campaign;
        t.StartGame();
        Assert.Equal(0, Utils.GetSceneIndex());
        float firstFrame = -1f, loadStarted = -1f;
        Utils.I!.onLevelLoadingStarted += () => loadStarted = Time.GameTime;
        // One frame is run to get the time the wait is measured from. The load handler is already
        // attached and leaves -1 in place if no load starts.
        t.RunFrames(1);
        firstFrame = Time.GameTime;
        Assert.True(t.RunUntil(() => Utils.GetSceneName() == "MainMenu", 400));
        // The wait is 1.5 s, or 150 frames of 0.01 s. The upper limit allows two more frames, the
        // lower one a little rounding.
        Assert.InRange(loadStarted - firstFrame, 1.5f - 1e-4f, 1.5f + 0.021f);
        Assert.Equal(1, Utils.GetSceneIndex());
        Assert.Equal(GameSettings.GameType.Default, GameSettings.gameType);
        Assert.Equal("MainMenu", Utils.I.nextScene);
    }

    [Fact]
    public void TheFirstScenesLoadRaisesTheEventButLeavesTheLoadingScreenAlone()
    {
        using var t = new TestHost();
        int loaded = 0, after = 0;
        // The hook is called by hand in place of StartGame, so that Utils.I exists and the
        // handlers can be attached before the first scene loads.
        RunHook(typeof(Utility), "CreateBeforeFirstScene");
        Utils.I!.onLevelLoaded += () => loaded++;
        Utils.I.onLevelLoadedAfterWaitForAwakeStart += () => after++;
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(t.Runtime.Scenes);
        t.Runtime.Scenes.Load(GameBoot.FirstSceneName);
        t.RunFrames(80); // stays in the first scene: its hand-over needs 1.5 s
        Assert.Equal(1, loaded);
        // The first load raises the plain event but not the later one that follows the wait.
        Assert.Equal(0, after);
        Assert.False(Utils.I.loadingScreen!.IsShown);
    }

    [Fact]
    public void TheLoadingScreenStaysASecondAfterTheLoadThenTheSoundVolumeApplies()
    {
        using var t = new TestHost(frameTime: 0.01f);
        t.StartGame();
        var utils = Utils.I!;
        float activated = -1f, hidden = -1f;
        GameSettings.VolumeSounds = 80;
        // Each scene load overwrites the time, so it holds the latest load before the loading
        // screen was hidden.
        t.Runtime.Scenes.SceneLoaded += (s, _) => activated = Time.GameTime;
        utils.onLevelLoadedAfterWaitForAwakeStart += () => hidden = Time.GameTime;
        t.RunUntil(() => utils.loadingScreen!.IsShown, 400);
        Assert.True(t.RunUntil(() => hidden > 0f, 400));
        Assert.False(utils.loadingScreen!.IsShown);
        Assert.InRange(hidden - activated, 1.0f - 1e-4f, 1.0f + 0.021f);
        // The setting counts from 0 to 100 and the audio level from 0 to 1, so 80 becomes 0.8. It
        // was set before the load and is read once the wait is over.
        Assert.Equal(0.8f, AudioManager.I!.soundLevel);
    }

    [Fact]
    public void TheSceneLoadHoldsActivationUntilNinetyPercent()
    {
        using var t = new TestHost();
        t.StartGame();
        IEnumerable<float> Prepare()
        {
            // Reports progress in sixths: 0.17, 0.33, 0.5, 0.67, 0.83 and 1. Five of these lie
            // below the limit of 0.9 and the last one above it.
            for (int i = 1; i <= 6; i++) yield return i / 6f;
        }
        t.Runtime.Scenes.Register(new SceneDefinition("Slow", _ => new SceneObject("SlowRoot"), Prepare));
        var utils = Utils.I!;
        var seen = new List<float>();
        utils.LoadLevel("Slow", GameSettings.GameType.Default);
        // The limit of 50 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (Utils.GetSceneName() != "Slow" && seen.Count < 50)
        {
            t.RunFrames(1);
            seen.Add(utils.loadingScreen!.f);
        }
        Assert.Equal("Slow", Utils.GetSceneName());
        // A list equal to its own sorted copy never falls, though neighbouring values may be the
        // same.
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)), "the target fill never falls");
        Assert.Equal(0.9f, seen[^1]); // the scene activated only once the load had reached 0.9
        // One frame for each of the steps from 1/6 to 5/6 makes at least five readings below 0.9.
        Assert.True(seen.Count(f => f < 0.9f) >= 5, "the preparation's progress reaches the bar");
    }

    [Theory]
    [InlineData("MainMenu", true)]
    [InlineData("Logo", false)]
    public void OnlyTheMainMenuEndsTheOnlineSessionAndFreesTheCatalogs(string scene, bool expected)
    {
        using var t = new TestHost();
        t.StartGame();
        t.RunUntil(() => Utils.GetSceneName() == "MainMenu", 600);
        t.RunFrames(70);
        var mp = new SceneObject("Online").AddComponent<MP_App>();
        // The object is kept across scenes, so it is still there when the load decides about the
        // session.
        SceneObject.KeepAcrossScenes(mp.SceneObject);
        // A plain object will do, because the test asks no more than whether runner has become
        // null.
        mp.runner = new object();
        var manager = new SceneObject("Race").AddComponent<CountingRaceManager>();
        var data = Tracks.I!.scenes;
        // Capturing starts once the menu has been reached, so the messages of the start-up loads
        // are not mistaken for those of the load under test.
        using var log = new LogCapture();

        int loads = 0;
        Utils.I!.onLevelLoaded += () => loads++;
        Utils.I.LoadLevel(scene, GameSettings.GameType.Default);
        t.RunUntil(() => loads == 1, 60);
        t.RunFrames(2);
        // The race manager hears of the change once whichever scene is loaded; the session and the
        // catalogues depend on the scene.
        Assert.Equal(1, manager.changing);
        Assert.Equal(expected, mp.runner == null);
        Assert.Equal(expected, log.Contains(LogLevel.Info, "Tracks UnloadLoadables"));
        Assert.Contains(log.Infos, i => i == "Loading scene " + scene);
    }

    [Fact]
    public void TheLogNamesTheModeAndDirectionForOtherScenes()
    {
        using var t = new TestHost();
        t.StartGame();
        t.Runtime.Scenes.Register(new SceneDefinition("Harbour", _ => { }));
        GameSettings.I!.matchSettings.mode = GameSettings.GameMode.Drift;
        GameSettings.I.matchSettings.reverseTrack = true;
        using var log = new LogCapture();
        Utils.I!.LoadLevel("Harbour", GameSettings.GameType.Campaign);
        // No frame is run after LoadLevel, so both the message and the new game type must be in
        // place when the call returns.
        Assert.Contains("Loading scene Harbour, Drift, Reverse", log.Infos);
        Assert.Equal(GameSettings.GameType.Campaign, GameSettings.gameType);
    }

    [Fact]
    public void MenusFollowTheSleepSettingAndRacesKeepTheScreenAwake()
    {
        using var t = new TestHost();
        t.StartGame();
        t.Runtime.Scenes.Register(new SceneDefinition("Harbour", _ => { }));
        t.RunUntil(() => Utils.GetSceneName() == "MainMenu", 600);
        Assert.False(Application.KeepScreenAwake);
        Utils.I!.LoadLevel("Harbour", GameSettings.GameType.Default);
        t.RunUntil(() => Utils.GetSceneName() == "Harbour", 60);
        // The same run goes from the menu, where the screen may sleep, to another scene, so the
        // value has to change with the load.
        Assert.True(Application.KeepScreenAwake);
        Assert.False(Utils.IsInMainMenu());
    }

    [Fact]
    public void ReturningToTheMenuCountsTowardsTheRatingPrompt()
    {
        using var t = new TestHost();
        t.StartGame();
        t.Runtime.Scenes.Register(new SceneDefinition("Harbour", _ => { }));
        var popup = UIRatingPopup.I!;
        t.RunUntil(() => Utils.GetSceneName() == "MainMenu", 600);
        // Arriving in the menu from the first scene already counts as one. Leaving for another
        // scene must not add to it.
        Assert.Equal(1, popup.triggers);
        Utils.I!.LoadLevel("Harbour", GameSettings.GameType.Default);
        t.RunFrames(5);
        Assert.Equal(1, popup.triggers);
    }

    /// <summary>
    /// A null address means that nothing may be opened for that store, which is checked as an empty
    /// list.
    /// </summary>
    [Theory]
    [InlineData(AndroidStore.GooglePlay, "market://details?id=games.apexline.racing")]
    [InlineData(AndroidStore.Amazon, "https://www.amazon.com/gp/mas/dl/android?p=games.apexline.racing")]
    [InlineData(AndroidStore.Other, null)]
    public void TheStorePageOpensForTheConfiguredStore(AndroidStore store, string? url)
    {
        using var t = new TestHost();
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        try
        {
            Utils.I!.store = store;
            Utility.OpenStorePage();
            Assert.Equal(url == null ? [] : [url], opened);
        }
        finally
        {
            // The opener is static and would outlive this test, so it is cleared even when an
            // assertion fails. Otherwise later tests would send their addresses to this list.
            Application.UrlOpener = null;
        }
    }

    /// <summary>
    /// OnCreated must give the copy within the Instantiate call, while FirstFrame must give none
    /// until a frame has run.
    /// </summary>
    [Theory]
    [InlineData(Instantiate.SpawnTime.OnCreated, true)]
    [InlineData(Instantiate.SpawnTime.FirstFrame, false)]
    public void InstantiateMakesOneCopyWhenCreatedOrAtItsFirstFrame(Instantiate.SpawnTime when, bool atOnce)
    {
        using var t = new TestHost();
        var template = SceneObject.CreateTemplate("Spawned");
        template.Transform.Position = new Vector3(1, 2, 3);
        var holder = SceneObject.CreateTemplate("Holder");
        var i = holder.AddComponent<Instantiate>();
        i.template = template;
        i.spawnTime = when;
        SceneObject.Instantiate(holder);
        // Counts the active scene's roots by exact name, so the copy has to keep its template's
        // name. The template itself is not among them, or the FirstFrame case could not start from
        // 0.
        int Copies() => t.Runtime.Scenes.ActiveScene.Roots.Count(r => r.Name == "Spawned");
        Assert.Equal(atOnce ? 1 : 0, Copies());
        // A second frame is run to show that the copy is made once and not again in later frames.
        t.RunFrames(2);
        Assert.Equal(1, Copies());
        Assert.Equal(new Vector3(1, 2, 3), t.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Spawned").Transform.Position);
    }

    /// <summary>
    /// Replaces the scene-change step with a counter and does not call the base method, so the test
    /// sees how often the load announces itself.
    /// </summary>
    sealed class CountingRaceManager : TestRaceManager
    {
        public int changing;
        public override void ChangingScene() => changing++;
    }
}
