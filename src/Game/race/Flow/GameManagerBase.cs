using System.Collections;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The race manager of a race scene (one per scene; each mode derives from it): builds the track,
/// spawns the cars, keeps the race list <see cref="cars"/>, runs the race states, counts the start
/// down in real time, releases the cars, ends the race a physics step after the finish, follows the
/// camera target and pauses. Main thread; the countdown and real-time waits run while paused.
/// </summary>
public abstract partial class GameManagerBase : SceneSingleton<GameManagerBase>
{
    public enum Gamestate
    {
        Waiting,
        Countdown,
        Playing,
        GameOver,
        Replay,
        Rewinding,
    }

    public Gamestate state = Gamestate.Waiting;
    public bool turnLightsOn;
    public TrackBase? track;
    public UIMinimap? minimap;
    public int rewindStart, rewindStartLast, rewindCurrent;
    /// <summary>Recorded steps one rewind window covers.</summary>
    public int rewindMax = 60;
    public int rewindTarget;
    public float nextRewindTime;

    /// <summary>Raised after each change made by <see cref="SetState"/>.</summary>
    public event Action? onStateChanged;

    /// <summary>Raised when <see cref="Gamestate.GameOver"/> is entered.</summary>
    public event Action? onEnterGameOver;

    /// <summary>Raised by the countdown with 3, 2, 1, 0 and −1.</summary>
    public event Action<int>? onCountdownUpdated;

    /// <summary>The AI looks still to be drawn; refilled from the catalog when empty.</summary>
    public List<Cars.PresetAI> presetsAI = new();

    /// <summary>The panel shown before photo mode.</summary>
    public int pnlPrev;

    /// <summary>Metres added to the ground height when a car is put down.</summary>
    public const float carGroundOffset = 0.05f;

    /// <summary>Every car of the race in spawn order; renewed by each race manager's creation.</summary>
    public static List<CarContainer> cars = new();

    /// <summary>Index in <see cref="cars"/> of the local player's car.</summary>
    public static int playerCarIndex;

    /// <summary>Index in <see cref="cars"/> of the car the cameras, display and culling follow; −1 for none.</summary>
    public static int target = -1;

    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        cars = new List<CarContainer>();
        playerCarIndex = 0;
        target = -1;
    });

    /// <summary>False when the scene start refused the race (logged; the main menu is loading).</summary>
    public bool Started { get; private set; }

    public CarContainer PlayerCar => cars[playerCarIndex];
    public CarContainer TargetCar => cars[target];

    /// <summary>Writing switches every car's lights; bound to a control of the race scene.</summary>
    public bool TurnLightsOn
    {
        get => turnLightsOn;
        set
        {
            turnLightsOn = value;
            foreach (var c in cars)
            {
                // A car whose effects were removed has no lights.
                if (!IsAlive(c.comp) || c.comp.effects is not { } fx) continue;
                fx.lightsOn = value;
                fx.UpdateLightsMat();
            }
        }
    }

    /// <summary>A track is loaded and asks for car lights.</summary>
    public bool CarLightsOn => track != null && track.turnOnCarLights;

    // 1: creation step.
    protected override void OnCreated()
    {
        Register();
        cars = new List<CarContainer>();
        target = -1;
    }

    /// <summary>The player's position counted from 0; the ranked race managers answer it.</summary>
    public virtual int CurrentPlayerRank()
    {
        Log.Error("should never be called");
        return 999;
    }

    // 3: scene-start step.
    protected override void OnStart()
    {
        minimap = UIMinimap.I;
        LoadTrack(GameSettings.I?.matchSettings.reverseTrack ?? false);
        if (!TrackUsable()) return;
        SetupOthers();
        SpawnCars();
        if (cars.Count == 0)
        {
            Refuse("no car could be placed on the grid");
            return;
        }
        CameraManager.I?.SetTarget(PlayerCar.comp);
        Started = true;
        SetState(Gamestate.Waiting, true);
    }

    // A race without a usable track or spawn point cannot start: said once, back to the menu.
    bool TrackUsable()
    {
        if (track == null) Refuse("has no track template");
        else if (!track.IsValid) Refuse("has a track that was refused");
        else if (track.spawner?.points is not { Length: > 0 }) Refuse("has no spawn point");
        else return true;
        return false;
    }

    void Refuse(string why)
    {
        var m = GameSettings.I?.matchSettings;
        Log.Error("The race on map " + (m?.SceneIndex ?? 0) + ", layout " + (m?.TrackIndex ?? 0) + " " + why + ": back to the main menu");
        Utils.LoadMainMenu();
    }

    // 4: per-frame step.
    protected override void OnUpdate()
    {
        if (!Started) return;
        if (state == Gamestate.Playing && track != null && IsAlive(PlayerCar.comp) && PlayerCar.transform.Position.Y < track.resetHeight) ResetPlayerCar();
    }

    // 5: after-frame step.
    protected override void OnLateUpdate()
    {
        if (!Started) return;
        if (state is Gamestate.Countdown or Gamestate.Playing) minimap?.UpdateCars(cars, target);
    }

    /// <summary>The scene is about to change (called before the loading starts).</summary>
    public virtual void ChangingScene() { }

    /// <summary>Puts a car back on the track by the mode's rule.</summary>
    public abstract void ResetCar(CarComponents c);

    public virtual void OnEnterWaiting() => RacingLine.I?.Toggle(false);
    public virtual void OnExitWaiting() { }

    /// <summary>Drivers become active (the bodies stay held), the countdown starts, recording starts.</summary>
    public virtual void OnEnterCountdown()
    {
        foreach (var c in cars)
        {
            // A car whose driver is gone has nothing to activate.
            if (!IsAlive(c.comp) || c.comp.carUser is not { } u) continue;
            u.Active = true;
        }
        StartRoutine(Countdown());
        ReplayCaptureStart();
    }

    public virtual void OnExitCountdown() { }

    /// <summary>The cars are released and tracked; the racing line, name plates and playing panel come on.</summary>
    public virtual void OnEnterPlaying()
    {
        ToggleCars(true);
        RacingLine.I?.Toggle(true);
        UIPlayingPlayerNames.I?.Toggle(true);
        UIIngamePlaying.I?.Setup();
    }

    public virtual void OnExitPlaying()
    {
        ReplayCaptureEnd();
        RacingLine.I?.Toggle(false);
    }

    /// <summary>Pause: panel 4, time scale 0, sound silent.</summary>
    public virtual void OnEnterPaused()
    {
        UIIngame.I?.SetPanel(4);
        Time.TimeScale = 0f;
        AudioManager.I?.SetVolumeSound(0f);
    }

    /// <summary>Resume: panel 2, time scale 1, the sound level of the settings.</summary>
    public virtual void OnExitPaused()
    {
        UIIngame.I?.SetPanel(2);
        Time.TimeScale = 1f;
        AudioManager.I?.SetVolumeSound();
    }

    /// <summary>Raises <see cref="onEnterGameOver"/>, then writes the save store.</summary>
    public virtual void OnEnterGameOver()
    {
        onEnterGameOver?.Invoke();
        SerializationCustom.Save.Serialize();
    }

    public virtual void OnExitGameOver() { }

    /// <summary>The replay panel and cameras (no recorder is placed yet, so nothing plays).</summary>
    public virtual void OnEnterReplayPlayback()
    {
        UIIngame.I?.SetPanel(5);
        CameraManager.I?.SetCam(Gamestate.Replay);
    }

    public virtual void OnExitReplayPlayback() => UIIngame.I?.SetPanel(3);

    // The rewind comes with the replay recorder; until then its slots do nothing.
    public virtual void OnEnterRewinding() { }
    public virtual void RewindFurther() { }
    public virtual void RewindPlay() { }
    public virtual void OnExitRewinding() { }

    /// <summary>A car completed a lap (its tracker calls it); the race modes finish the car when its laps are done.</summary>
    public virtual void PassedFinish(CarProgressTracker p) { }

    /// <summary>Shows t on the race display's countdown, animated.</summary>
    public virtual void UpdateCountdownTime(int t) => UIIngame.I?.countdown?.SetText(t, true);

    /// <summary>The track template of the mode; null when there is none.</summary>
    public abstract SceneObject? GetTrackPrefab();

    /// <summary>Creates the track template, sets it up for the direction; the minimap takes it.</summary>
    public virtual void LoadTrack(bool reverse)
    {
        var template = GetTrackPrefab();
        if (template == null) return;
        track = SceneObject.Instantiate(template).GetComponent<TrackBase>();
        track?.Setup(reverse);
        if (track != null) minimap?.Setup(track);
    }

    public virtual void OnTargetChanged() { }

    /// <summary>The mode prepares its own objects before the cars are spawned.</summary>
    public virtual void SetupOthers() { }

    /// <summary>The mode places its cars.</summary>
    public virtual void SpawnCars() { }

    /// <summary>A mode may fill a ranking list itself.</summary>
    public virtual void SetupRankingList(UIList l) { }

    /// <summary>
    /// Changes the race state: the old state's exit handler, the state, the display panel (not while
    /// rewinding), the cameras, the new state's enter handler, then <see cref="onStateChanged"/>.
    /// Nothing when s is the state already, unless forceEvents.
    /// </summary>
    public void SetState(Gamestate s, bool forceEvents)
    {
        if (s == state && !forceEvents) return;
        switch (state)
        {
            case Gamestate.Waiting: OnExitWaiting(); break;
            case Gamestate.Countdown: OnExitCountdown(); break;
            case Gamestate.Playing: OnExitPlaying(); break;
            case Gamestate.GameOver: OnExitGameOver(); break;
        }
        state = s;
        if (s != Gamestate.Rewinding) UIIngame.I?.SetPanel((int)s);
        CameraManager.I?.SetCam(s);
        switch (s)
        {
            case Gamestate.Waiting: OnEnterWaiting(); break;
            case Gamestate.Countdown: OnEnterCountdown(); break;
            case Gamestate.Playing: OnEnterPlaying(); break;
            case Gamestate.GameOver: OnEnterGameOver(); break;
        }
        onStateChanged?.Invoke();
    }

    /// <summary>The start button: the countdown begins.</summary>
    public void StartCountdown() => SetState(Gamestate.Countdown, false);

    /// <summary>Makes the car whose culling component is c the target.</summary>
    public static void SetTarget(CustomCullingCar c)
    {
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].culling == c) I?.ChangeTarget(i);
    }

    /// <summary>Makes car i the target (the old one is told it no longer is); i equal to the target is logged and ignored.</summary>
    public void ChangeTarget(int i)
    {
        if (i == target)
        {
            Log.Error("Changing target from " + target + " to " + i);
            return;
        }
        if (target >= 0 && target < cars.Count) cars[target].comp.TargetStatusChanged(false);
        target = i;
        OnTargetChanged();
        if (target >= 0 && target < cars.Count) cars[target].comp.TargetStatusChanged(true);
    }

    /// <summary>The driving-assist settings changed: the player's driver and the touch controls re-read them.</summary>
    public virtual void DrivingAssistsChanged()
    {
        if (playerCarIndex < cars.Count && IsAlive(PlayerCar.comp)) PlayerCar.comp.carUser?.RefreshDrivingAssists();
        UIPlayerControls.I?.SettingsChanged();
    }

    /// <summary>Puts the player's car back by the mode's rule.</summary>
    public void ResetPlayerCar()
    {
        // Before the cars are spawned there is nothing to put back.
        if (playerCarIndex >= cars.Count) return;
        ResetCar(PlayerCar.comp);
    }

    /// <summary>Photo mode: remembers the panel, hides the racing line, panel 6.</summary>
    public void PhotoModeEnter()
    {
        pnlPrev = UIIngame.I?.GetCurrentPanel() ?? -1;
        RacingLine.I?.Toggle(false);
        UIIngame.I?.SetPanel(6);
    }

    public void PhotoModeExit()
    {
        RacingLine.I?.Toggle(true);
        UIIngame.I?.SetPanel(pnlPrev);
    }

    // No replay recorder is placed yet.
    public void ReplayCaptureStart() { }
    public void ReplayCaptureEnd() { }

    /// <summary>The car the player drives: the campaign's in a campaign, else the one selected in the catalog.</summary>
    public int GetSelectedPlayerCarIndex() =>
        GameSettings.gameType is GameSettings.GameType.Campaign or GameSettings.GameType.CampaignReplay
            ? SinglePlayer.Campaign.settings.carId
            : Cars.SelectedCar;

    /// <summary>Game over one physics step after this is started.</summary>
    public IEnumerator InitGameOver()
    {
        yield return Wait.PhysicsStep;
        SetState(Gamestate.GameOver, false);
    }

    /// <summary>Waits delay seconds of real time, whatever the time scale.</summary>
    public static IEnumerator WaitForRealSeconds(float delay)
    {
        float end = Time.RealTime + delay;
        while (Time.RealTime < end) yield return null;
    }

    // 0.5 s, then 3, 2, 1 a real second apart, then go (and Playing), hidden 0.5 s later.
    IEnumerator Countdown()
    {
        yield return WaitForRealSeconds(0.5f);
        for (int t = 3; t >= 1; t--)
        {
            onCountdownUpdated?.Invoke(t);
            UpdateCountdownTime(t);
            yield return WaitForRealSeconds(1f);
        }
        onCountdownUpdated?.Invoke(0);
        UIIngame.I?.countdown?.SetText(0, false);
        SetState(Gamestate.Playing, false);
        yield return WaitForRealSeconds(0.5f);
        onCountdownUpdated?.Invoke(-1);
        UIIngame.I?.countdown?.Hide();
    }
}
