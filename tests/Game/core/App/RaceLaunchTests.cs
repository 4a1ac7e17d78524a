/*
 * Checks the way from a command-line text to a running race. ParseRace and ParseFreedrive turn
 * text into a request or refuse it with an error, and they leave out-of-range numbers as given.
 * RaceLaunch.Start then clamps the request to the catalogue and the race limits and writes it to
 * the match settings. The last test drives that step in a started game and waits until the race
 * begins.
 */
using Apexline.Game.Core;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Core.App;

/// <summary>The race switches of the command line and the title's launcher: what they read, what they refuse, and how a request is brought into range.</summary>
public sealed class RaceLaunchTests
{
    public static TheoryData<string, string, int[]?> RaceTexts => new()
    {
        // name, the text after --race, the map, layout, laps and opponents read (null: refused with an error)
        { "map and layout: 3 laps and 5 opponents", "1:2", [1, 2, 3, 5] },
        { "everything given", "2:0:4:9", [2, 0, 4, 9] },
        { "out of range: read as given, brought into range at the start", "-1:7:0:40", [-1, 7, 0, 40] },
        { "a map alone", "1", null },
        { "nothing", "", null },
        { "five parts", "0:1:2:3:4", null },
        { "no number", "a:b", null },
        { "a fraction", "0:1:2.5", null },
        { "past the int range", "0:99999999999", null },
        { "an empty part", "0::3", null },
    };

    /// <summary>
    /// Two to four parts are accepted, and laps and opponents that are left out become 3 and 5. A
    /// part that is empty, fractional or too large for an int refuses the whole text, so no
    /// half-read request comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceTexts))]
    public void RaceTextIsReadOrRefusedWithItsReason(string name, string text, int[]? read)
    {
        using var t = new TestHost();
        // The expectation is set before parsing, because the refusal is logged during the call. It
        // includes the rejected text, so the message must repeat what was typed.
        if (read == null) t.ExpectError("Ignoring --race " + text);
        var r = RaceLaunch.ParseRace(text);
        Assert.True(read == null ? r == null : r is { } x && x.Mode == GameSettings.GameMode.RaceCircuit && new[] { x.Map, x.Track, x.Laps, x.Opponents }.SequenceEqual(read), name + ": " + r);
    }

    [Theory]
    [InlineData("a map", "2", 2)]
    [InlineData("a negative map, clamped at the start", "-4", -4)]
    [InlineData("no number", "desert", null)]
    [InlineData("nothing", "", null)]
    public void FreeDriveTextIsAMapNumber(string name, string text, int? map)
    {
        using var t = new TestHost();
        if (map == null) t.ExpectError("Ignoring --freedrive " + text);
        var r = RaceLaunch.ParseFreedrive(text);
        // Free drive always comes back with 1 lap and 0 opponents, while the map number passes
        // unchecked, as -4 shows.
        Assert.True(map == null ? r == null : r is { Mode: GameSettings.GameMode.Freedrive, Laps: 1, Opponents: 0 } x && x.Map == map, name + ": " + r);
    }

    public static TheoryData<string, RaceLaunch.Request, int[]> Ranges => new()
    {
        // name, the request, the map, layout, laps and opponents of the match settings (-1: the last map, or the map's last layout)
        { "in range: as asked", new(GameSettings.GameMode.RaceCircuit, 1, 0, 4, 9), [1, 0, 4, 9] },
        { "below every range: map and layout 0, 1 lap, no opponents", new(GameSettings.GameMode.RaceCircuit, -3, -1, 0, -2), [0, 0, 1, 0] },
        { "above every range: the last map and its last layout, 10 laps, 29 opponents", new(GameSettings.GameMode.RaceCircuit, 99, 99, 11, 30), [-1, -1, 10, 29] },
    };

    /// <summary>
    /// Laps end up within 1 to 10 and opponents within 0 to 29, so 11 laps become 10 and 30
    /// opponents become 29.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public void ARequestIsBroughtIntoTheCatalogsAndTheRacesRanges(string name, RaceLaunch.Request r, int[] expected)
    {
        var (t, _) = RaceScenes.Host();
        // The host arrives as part of a tuple and cannot be declared with using there, so this
        // block disposes of it.
        using (t)
        {
            t.StartGame();
            // The race is requested from the main menu, so the test first waits out the start-up,
            // for at most 600 frames.
            Assert.True(t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600));
            RaceLaunch.Start(r);
            var m = GameSettings.I!.matchSettings;
            var scenes = Tracks.I!.scenes;
            // The map is settled before the layout, because the last layout's index depends on how
            // many layouts that map has.
            int map = expected[0] < 0 ? scenes.Length - 1 : expected[0];
            int layout = expected[1] < 0 ? scenes[map].TrackCount - 1 : expected[1];
            Assert.True((map, layout, expected[2], expected[3]) == (m.SceneIndex, m.TrackIndex, m.laps, m.opponents), name + ": " + (m.SceneIndex, m.TrackIndex, m.laps, m.opponents));
            // Correct settings alone are not enough: the clamped request must also lead to a race
            // that starts within 1200 frames.
            Assert.True(t.RunUntil(() => Apexline.Game.Race.GameManagerBase.I is { Started: true }, 1200), name + ": the race starts");
        }
    }
}
