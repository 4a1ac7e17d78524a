/*
 * Drives the main menu's key line through a running test host: a test puts a known choice into the
 * shared match settings or car selection, presses one key, and reads back the settings, the text
 * on screen or the race that starts. AtTheTitle comes first in each test that needs a scene,
 * because the settings, tracks and menu are reached through objects of the started game. Expected
 * choices are plain index arrays, compared as a whole so that a key which changes too much fails
 * as well. The wording of the counts is checked alone, without a host.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Core.App;

/// <summary>The key line over the main menu's title: each key changes its part of the choice, shown at once, or starts the race chosen.</summary>
public sealed class TitleRaceMenuTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The two frames after the scene name
    /// changes give the menu time to run before a key arrives.
    /// </summary>
    static (TestHost, LiveInput) AtTheTitle()
    {
        var (t, input) = RaceScenes.Host();
        t.StartGame();
        Assert.True(t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600));
        t.RunFrames(2);
        return (t, input);
    }

    /// <summary>
    /// Flattens the settings in the order Resolve uses, so the two arrays can be compared element
    /// by element.
    /// </summary>
    static int[] Choice(GameSettings.MatchSettings m) => [m.SceneIndex, m.TrackIndex, m.reverseTrack ? 1 : 0, m.laps, m.opponents];

    // The map, layout, direction, laps and opponents of the choice; -1 stands for the last map or the map's last layout.
    static int[] Resolve(int[] c)
    {
        // Needs the loaded tracks, so it can only be called once the game has started. A layout of
        // -1 on a map with three layouts becomes 2.
        var scenes = Tracks.I!.scenes;
        int map = c[0] < 0 ? scenes.Length - 1 : c[0];
        return [map, c[1] < 0 ? scenes[map].TrackCount - 1 : c[1], c[2], c[3], c[4]];
    }

    /// <summary>
    /// Rows are built without a running game, so they can't know how many maps or layouts there are
    /// and use -1 for the last. The first row starts from layout 1, so that the return to layout 0
    /// on a new map can be seen.
    /// </summary>
    public static TheoryData<string, KeyCode, int[], int[]> Keys => new()
    {
        // name, key, the choice before and after (map, layout, reverse, laps, opponents)
        { "M: the next map, from its first layout", KeyCode.M, [0, 1, 0, 3, 5], [1, 0, 0, 3, 5] },
        { "M on the last map: back to the first", KeyCode.M, [-1, 0, 0, 3, 5], [0, 0, 0, 3, 5] },
        { "T: the next layout", KeyCode.T, [0, 0, 0, 3, 5], [0, 1, 0, 3, 5] },
        { "T on the map's last layout: back to the first", KeyCode.T, [0, -1, 0, 3, 5], [0, 0, 0, 3, 5] },
        { "Y: the other direction", KeyCode.Y, [0, 0, 0, 3, 5], [0, 0, 1, 3, 5] },
        { "L: one lap more", KeyCode.L, [0, 0, 0, 3, 5], [0, 0, 0, 4, 5] },
        { "L at 10 laps: back to 1", KeyCode.L, [0, 0, 0, 10, 5], [0, 0, 0, 1, 5] },
        { "O: one opponent more", KeyCode.O, [0, 0, 0, 3, 0], [0, 0, 0, 3, 1] },
        { "O at 29 opponents: back to none", KeyCode.O, [0, 0, 0, 3, 29], [0, 0, 0, 3, 0] },
        { "a key of no choice: nothing", KeyCode.G, [0, 0, 0, 3, 5], [0, 0, 0, 3, 5] },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AKeyChangesItsPartOfTheChoiceAndTheLineShowsIt(string name, KeyCode key, int[] before, int[] after)
    {
        var (t, input) = AtTheTitle();
        using (t)
        {
            var m = GameSettings.I!.matchSettings;
            var b = Resolve(before);
            (m.SceneIndex, m.TrackIndex, m.reverseTrack, m.laps, m.opponents) = (b[0], b[1], b[2] == 1, b[3], b[4]);
            RaceScenes.Press(t, input, key);
            Assert.True(Resolve(after).SequenceEqual(Choice(m)), name + ": " + string.Join(",", Choice(m)));
            var line = SceneObject.FindAnyOfType<TitleRaceMenu>()!.txtChoice!.Content;
            // G changes nothing that the line would have to show, so for that row only the
            // settings are compared.
            if (key != KeyCode.G)
                Assert.Contains(TitleRaceMenu.Count(m.laps, "lap") + "  ·  " + TitleRaceMenu.Count(m.opponents, "opponent"), line);
            Assert.Equal(Utils.MainMenuScene, Utils.GetSceneName());
        }
    }

    [Theory]
    [InlineData(1, "lap", "1 lap")]
    [InlineData(3, "lap", "3 laps")]
    [InlineData(0, "opponent", "0 opponents")]
    [InlineData(1, "opponent", "1 opponent")]
    public void CountsArePluralUnlessOne(int n, string noun, string text) => Assert.Equal(text, TitleRaceMenu.Count(n, noun));

    [Fact]
    public void CChoosesTheNextCarEveryOneInATestBuild()
    {
        var (t, input) = AtTheTitle();
        using (t)
        {
            Utils.I!.testBuild = true;
            // Starting on the last car makes the first press wrap round to 0 and the second take a
            // plain step to 1.
            Cars.SelectedCar = Cars.CarCount - 1;
            RaceScenes.Press(t, input, KeyCode.C);
            Assert.Equal(0, Cars.SelectedCar);
            RaceScenes.Press(t, input, KeyCode.C);
            Assert.Equal(1, Cars.SelectedCar);
            Assert.Contains(Cars.GetCarName(1), SceneObject.FindAnyOfType<TitleRaceMenu>()!.txtChoice!.Content);
        }
    }

    [Theory]
    [InlineData("R: a quick race of the choice", KeyCode.R, GameSettings.GameMode.RaceCircuit, GameManagerBase.Gamestate.Waiting)]
    [InlineData("F: free drive on the chosen map", KeyCode.F, GameSettings.GameMode.Freedrive, GameManagerBase.Gamestate.Playing)]
    public void RAndFStartTheChosenRaceOrDrive(string name, KeyCode key, GameSettings.GameMode mode, GameManagerBase.Gamestate state)
    {
        var (t, input) = AtTheTitle();
        using (t)
        {
            // Map 1 is chosen rather than 0, so a scene index left at zero would fail the check
            // below.
            var m = GameSettings.I!.matchSettings;
            (m.SceneIndex, m.TrackIndex, m.laps, m.opponents) = (1, 0, 2, 3);
            // Free drive has no finish shot for the cameras to place.
            if (mode == GameSettings.GameMode.Freedrive) t.ExpectError("MISSING");
            RaceScenes.Press(t, input, key);
            // The pattern is false while there is no game manager yet, so the wait covers both the
            // scene load and the manager's start.
            Assert.True(t.RunUntil(() => GameManagerBase.I is { Started: true }, 1200), name);
            Assert.Equal((mode, 1, state), (m.mode, m.SceneIndex, GameManagerBase.I!.state));
            // Three opponents and the player's own car make four.
            if (mode == GameSettings.GameMode.RaceCircuit) Assert.Equal((2, 4), (m.laps, GameManagerBase.cars.Count));
        }
    }
}
