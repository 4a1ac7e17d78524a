/*
 * Checks the static game settings, the match setup, the colour palette and the ground and tyre
 * lookups. The setting properties are thin fronts over Preferences: a read falls back to a
 * default, and a write stores under a fixed key and also pushes the value to the scene objects or
 * static switches that use it. The tests therefore compare both ends, the stored number and the
 * object that reacts. Each test that touches this shared static state first creates a TestHost.
 * Those that read GameSettings.I or the graphics manager also call StartGame first, because those
 * instances are used without a null check.
 */
using System.Reflection;
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Core;

public class GameSettingsTests
{
    /// <summary>
    /// One row per setting: property name, preference key, default value. The property comes from
    /// nameof, so a rename follows along, while the key is a literal on purpose: changing a key in
    /// the game would orphan the values players already stored, and the row then fails. The type of
    /// the third value picks the branch in the test, bool for inverted storage and int for plain
    /// storage.
    /// </summary>
    public static TheoryData<string, string, object> Defaults() => new()
    {
        { nameof(GameSettings.DistanceUnit), "S_D_U", 0 },
        { nameof(GameSettings.GraphicsLevel), "S_G_L", 2 },
        { nameof(GameSettings.MinimapRot), "M_R", 1 },
        { nameof(GameSettings.RacingLineEnabled), "M_RL", 0 },
        { nameof(GameSettings.PlayerIcons), "M_PL", 0 },
        { nameof(GameSettings.VolumeSounds), "S_V_S", 50 },
        { nameof(GameSettings.VolumeMusic), "S_V_M", 50 },
        { nameof(GameSettings.LoadingScreenshots), "S_LS", true },
        { nameof(GameSettings.Controls), "S_C", 0 },
        { nameof(GameSettings.TiltSteerRotCam), "S_TS_RC", true },
        { nameof(GameSettings.ControlsSensitivity), "S_C_S", 0 },
        { nameof(GameSettings.ControlsSensitivityHighSpeed), "S_C_SHS", 10 },
        { nameof(GameSettings.AutoShift), "S_C_SHIFT", true },
        { nameof(GameSettings.AssistsTCS), "S_A_T", 2 },
        { nameof(GameSettings.AssistsABS), "S_A_A", 2 },
        { nameof(GameSettings.AssistsESP), "S_A_E", 2 },
        { nameof(GameSettings.CameraShake), "S_C_SHK", 10 },
        { nameof(GameSettings.RotatableCam), "S_C_R", true },
        { nameof(GameSettings.AutoReverseCam), "S_C_AR", true },
    };

    /// <summary>
    /// The lookup finds only public static properties. Anything else gives null, which the caller
    /// hits as a null reference on its first use.
    /// </summary>
    static PropertyInfo Property(string name) => typeof(GameSettings).GetProperty(name, BindingFlags.Public | BindingFlags.Static)!;

    [Theory]
    [MemberData(nameof(Defaults))]
    public void EveryPreferenceReadsItsDefaultAndStoresUnderItsKey(string property, string key, object fallback)
    {
        using var t = new TestHost();
        var p = Property(property);
        Assert.Equal(fallback, p.GetValue(null));
        // Reading a default must not write it. If the getter stored the fallback, a later change
        // of the default would not reach that player.
        Assert.False(Preferences.HasKey(key));
        if (fallback is bool b)
        {
            // Inverted: 0 means true, so the absent key reads as true.
            p.SetValue(null, !b);
            // The -1 fallback separates an absent key from a stored 0. With a default of true,
            // writing false stores 1 and writing true back stores 0.
            Assert.Equal(b ? 1 : 0, Preferences.GetInt(key, -1));
            p.SetValue(null, b);
            Assert.Equal(0, Preferences.GetInt(key, -1));
        }
        else
        {
            // 7 differs from every integer default in the table, so a setter that stored nothing
            // would be caught. It also comes back unchanged, so these setters keep numbers outside
            // a setting's usual choices.
            p.SetValue(null, 7);
            Assert.Equal(7, Preferences.GetInt(key, -1));
            Assert.Equal(7, p.GetValue(null));
        }
    }

    [Fact]
    public void CameraAndTiltSettersSwitchOnlyTheirOwnSwitches()
    {
        using var t = new TestHost();
        GameSettings.RotatableCam = false;
        Assert.False(CameraManagerPlayer.rotatableCam);
        // The neighbouring switches must still be on after one is turned off, which shows that
        // each setter writes its own static field and does not reset the others.
        Assert.True(CameraManagerPlayer.autoReverseCam);
        Assert.True(UIControlsSteeringTilt.RotateCamera);
        GameSettings.TiltSteerRotCam = false;
        Assert.False(UIControlsSteeringTilt.RotateCamera);
        // Off is stored as 1 because boolean settings are kept inverted, while the static switch
        // holds the plain value.
        Assert.Equal(1, Preferences.GetInt("S_TS_RC", -1));
        Assert.True(CameraManagerPlayer.autoReverseCam);
        GameSettings.CameraShake = 3;
        Assert.Equal(3, CameraManagerPlayer.cameraShakeStrength);
        Assert.False(CameraManagerPlayer.rotatableCam);
    }

    [Fact]
    public void SettersTellTheRaceSceneObjectsThatExist()
    {
        using var t = new TestHost();
        GameSettings.MinimapRot = 0; // nothing to tell yet: must not fail
        var minimap = new SceneObject("Minimap").AddComponent<UIMinimap>();
        var line = new SceneObject("Line").AddComponent<RacingLine>();
        var names = new SceneObject("Names").AddComponent<UIPlayingPlayerNames>();
        var hub = new SceneObject("Controls").AddComponent<UIPlayerControls>();
        // A panel's position is its control scheme number, so three panels allow schemes 0 to 2.
        hub.pnlsControls = [new SceneObject("Buttons"), new SceneObject("Tilt"), new SceneObject("Wheel")];
        new SceneObject("Race").AddComponent<TestRaceManager>();

        // From here on the objects exist, so each setter has to reach a live one. The value 2
        // stops the map from rotating.
        GameSettings.MinimapRot = 2;
        Assert.False(minimap.rotating);
        // The number is not a plain on/off flag: 1 hides the line in spite of the property's name,
        // and PlayerIcons below works the same way.
        GameSettings.RacingLineEnabled = 1;
        Assert.False(line.shown);
        GameSettings.PlayerIcons = 1;
        Assert.False(names.shown);
        GameSettings.Controls = 1;
        Assert.True(hub.pnlsControls[1].ActiveSelf);
        Assert.False(hub.pnlsControls[0].ActiveSelf);
        // A stored scheme outside the panels is clamped where it is used.
        Preferences.SetInt("S_C", 99);
        // Changing an assist also makes the hub apply its controls again, and that is what picks
        // up the 99 written straight into the store. With three panels it lands on index 2, the
        // last one.
        GameSettings.AssistsABS = 0;
        Assert.True(hub.pnlsControls[2].ActiveSelf);
    }

    [Fact]
    public void OutsideATestBuildTheMatchSetupIsTheFixedOne()
    {
        using var t = new TestHost();
        t.StartGame();
        var m = GameSettings.I!.matchSettings;
        Assert.Equal((0, 0, false, 1, 19, GameSettings.Difficulty.Normal),
            (m.SceneIndex, m.TrackIndex, m.reverseTrack, m.laps, m.opponents, m.difficulty));
        Assert.True(GameSettings.I.defaultMatchSettings);
        Assert.Equal(GameSettings.GameMode.RaceCircuit, m.mode);
    }

    /// <summary>
    /// The allowed range is 1 to 10 laps. The limit is applied by the Laps property, so code that
    /// reads the lowercase field goes round it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 10)]
    [InlineData(5, 5)]
    public void LapsAreClamped(int laps, int expected) => Assert.Equal(expected, new GameSettings.MatchSettings { laps = laps }.Laps);

    /// <summary>
    /// The range is 0 to 29 opponents, again enforced by the property and not by the field.
    /// </summary>
    [Theory]
    [InlineData(40, 29)]
    [InlineData(-3, 0)]
    public void OpponentsAreClamped(int n, int expected) => Assert.Equal(expected, new GameSettings.MatchSettings { opponents = n }.Opponents);

    [Fact]
    public void TheGlobalTrackNumberAndCopiesOfASetup()
    {
        var m = new GameSettings.MatchSettings { SceneIndex = 2, TrackIndex = 3, carClasses = [1, 2] };
        // The global number is map × 100 + track, here 2 × 100 + 3 = 203. Records and statistics
        // use numbers of this form as keys.
        Assert.Equal(203, m.GlobalTrackIndex);
        var copy = new GameSettings.MatchSettings(m);
        // The copy needs a class list of its own. With a shared list, adding 4 here would also
        // change the setup it was copied from.
        copy.carClasses!.Add(4);
        Assert.Equal([1, 2], m.carClasses);
        Assert.Equal(203, copy.GlobalTrackIndex);
        var fresh = new GameSettings.MatchSettings();
        Assert.Equal((GameSettings.GameMode.RaceCircuit, 1, 1, GameSettings.Difficulty.Easy), (fresh.mode, fresh.laps, fresh.opponents, fresh.difficulty));
    }

    [Fact]
    public void ThePaletteHasSixtyFourColoursFromPinkishRedToBlack()
    {
        var colors = GameSettings.BuildPalette();
        Assert.Equal(64, colors.Length);
        Assert.Equal(64, colors.Distinct().Count());
        Assert.Equal(new Color(0.99f, 0f, 0.33f), colors[0]);
        Assert.Equal(new Color(0f, 0f, 0f), colors[^1]);
        // A strictly negative result for each pair of neighbours means the palette is sorted by
        // CompareColors and has no ties.
        for (int i = 1; i < colors.Length; i++) Assert.True(GameSettings.CompareColors(colors[i - 1], colors[i]) < 0);
    }

    [Fact]
    public void GroundTypesAreFoundByMaterialAndUnknownOnesGetTheDefault()
    {
        using var t = new TestHost();
        t.StartGame();
        var s = GameSettings.I!;
        var grass = s.GetGroundType("grass");
        Assert.Equal(2, grass.index);
        Assert.Equal(new Vector2(0.75f, 1f), grass.uvCoordinates[3]);
        Assert.Same(grass, s.GetGroundType(new PhysicsMaterial("grass"))); // wheels share it: a copy per ground change allocates while racing
        // An unknown name and a null name both give the shared default object, so callers get a
        // usable ground type without checking.
        Assert.Same(s.groundTypeDefault, s.GetGroundType("Ice"));
        Assert.Same(s.groundTypeDefault, s.GetGroundType((string?)null));
        Assert.Equal(1, s.GetGroundType(new PhysicsMaterial("kerb")).index);
        // Tyre indices are clamped to the ends of the list: 99 gives the last option and -1 the
        // first.
        Assert.Equal(s.tyreOptions[^1], s.GetTyreOption(99));
        Assert.Equal(s.tyreOptions[0], s.GetTyreOption(-1));
        Assert.Equal(GameSettings.GameMode.Drag, GameSettings.GameMode.Drag);
        Assert.Equal(DataTrack.TrackType.Drag, GameSettings.GameModeToTrackType(GameSettings.GameMode.Drag));
        // Drift has no track type of its own and runs on circuits.
        Assert.Equal(DataTrack.TrackType.Circuit, GameSettings.GameModeToTrackType(GameSettings.GameMode.Drift));
    }

    [Theory]
    [InlineData(99, 4)]
    [InlineData(-5, 0)]
    public void AStoredGraphicsLevelOutsideThePresetsIsClampedBeforeTheFirstScene(int stored, int applied)
    {
        using var t = new TestHost();
        // Both preferences have to be stored before StartGame, because the level is applied during
        // start-up. The presets run from 0 to 4, so 99 becomes 4 and -5 becomes 0.
        Preferences.SetInt("S_G_L", stored);
        Preferences.SetInt(GraphicsManager.KEY_CUSTOM_LEVEL, 42);
        t.StartGame();
        var g = Utils.I!.graphicsManager!;
        Assert.Equal(applied, g.appliedLevel);
        // The custom level was stored as 42, so this shows that the detail level is kept within
        // its enum as well.
        Assert.True(g.detailLevel <= GraphicsManager.QualityLevel.High);
        Assert.Equal(stored, GameSettings.GraphicsLevel); // the stored value itself stays
    }
}
