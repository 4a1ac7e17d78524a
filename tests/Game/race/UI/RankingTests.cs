/*
 * Tests the two ranking lists with cars made by hand instead of a race. Cars fills the static
 * GameManagerBase.cars with evenly spaced cars, and each test then hands that list to the ranking
 * and reads the rows back. The compact ranking is checked for which cars it shows, its gap mark
 * and its times, the full list for the places gained since the start.
 */
using Apexline.Game.Race;
using Apexline.Game.Vehicle;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>The compact ranking's window round the followed car, its gap mark and its hidden rows; the full list's places gained.</summary>
public sealed class RankingTests
{
    /// <summary>
    /// Returns the shared static list itself, not a copy, ordered from the leader back. Each call
    /// empties it first, so the cars of an earlier case do not linger.
    /// </summary>
    static List<CarContainer> Cars(int n)
    {
        GameManagerBase.cars.Clear();
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("Car" + i);
            o.AddComponent<CarComponents>().carUser = o.AddComponent<CarUser>();
            o.GetComponent<CarUser>()!.username = "D" + i;
            var p = o.AddComponent<CarProgressTracker>();
            p.passedFirstFinish = true;
            // Cars stand 32 m apart: D0 at 1000, D1 at 968, D2 at 936.
            p.progressDistanceTotal = 1000f - 32f * i;
            GameManagerBase.cars.Add(new CarContainer(o.Transform, null, p));
        }
        return GameManagerBase.cars;
    }

    /// <summary>
    /// Below the leader come up to five rows starting two places ahead of the target, held between
    /// 1 and n - 5. With 10 cars, target 6 starts at 4, target 8 would start at 6 but is held at 5,
    /// and target 3 starts at 1, which joins the leader without a gap.
    /// </summary>
    [Theory]
    [InlineData("10 cars, third behind the leader followed: the top six", 10, 3, "D0 D1 D2 D3 D4 D5", -1)]
    [InlineData("10 cars, the seventh followed: the leader, then 4 to 8 with the gap on 4", 10, 6, "D0 D4 D5 D6 D7 D8", 1)]
    [InlineData("10 cars, the ninth followed: the leader, then the last five with the gap", 10, 8, "D0 D5 D6 D7 D8 D9", 1)]
    [InlineData("3 cars, the last followed: three rows, the rest hidden", 3, 2, "D0 D1 D2", -1)]
    public void TheWindowFollowsTheTargetWithTheLeaderOnTop(string name, int n, int target, string shown, int gapRow)
    {
        using var t = new TestHost();
        var panel = SceneObject.Instantiate(Resources.Template(RaceModePanels.PlayingCircuit)!);
        var ranking = panel.GetComponentInChildren<UIIngameRanking>()!;
        var cars = Cars(n);
        GameManagerBase.target = target;
        t.RunFrames(1); // the refresh waits for real time past its last one (0 at the start)
        ranking.UpdateRanking(cars);
        var rows = ranking.progUI.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.True(shown == string.Join(" ", rows.Select(r => r.txtPlayerName!.Content)), name + ": " + string.Join(" ", rows.Select(r => r.txtPlayerName!.Content)));
        // The mark belongs to the first row after the leader, and only when cars are left out
        // between them.
        for (int i = 0; i < rows.Count; i++) Assert.True((i == gapRow) == rows[i].imgSeperator!.Enabled, name + ": gap mark on row " + i);
        Assert.Equal("Lap 1", rows[0].txtTimeDiff!.Content);
        // 32 m behind an unfinished leader is two seconds at 16 m/s.
        if (rows[1].txtPlayerName!.Content == "D1") Assert.Equal("+2.00", rows[1].txtTimeDiff!.Content);
        // The distance is set for cars outside the window too: with 10 cars the last is 32 * 9 =
        // 288 m behind, whether or not it has a row.
        Assert.Equal(32f * (n - 1), cars[^1].prog!.distanceToLeader);
    }

    /// <summary>
    /// Places gained are start less rank: 3 - 1 = 2 and 0 - 2 = -2, while an unchanged place gives
    /// an empty text instead of 0.
    /// </summary>
    [Theory]
    [InlineData("two places gained: 2 and the up arrow", 3, 1, "2", 1)]
    [InlineData("no place gained: nothing", 1, 1, "", 0)]
    [InlineData("two places lost: -2 and the down arrow", 0, 2, "-2", -1)]
    public void TheFullListShowsThePlacesGainedWithTheirArrow(string name, int start, int rank, string text, int arrow)
    {
        using var t = new TestHost();
        var panel = SceneObject.Instantiate(Resources.Template(RaceModePanels.GameOverCircuit)!).GetComponent<UIGameOverRaceCircuit>()!;
        // One car is enough, as the places come from posStart and currentRank set by hand and not
        // from the list's order.
        var cars = Cars(1);
        (cars[0].prog!.posStart, cars[0].prog!.currentRank) = (start, rank);
        panel.ranking!.SetupRanking(cars, false);
        var row = panel.ranking.rankingElements[0].GetComponent<UIListElement>()!;
        // Texts and images are found by what they are set to show, so the test does not depend on
        // the row's layout; Single fails if there is none or more than one.
        var gained = row.txts.Single(p => p.setTo == UIListElement.TextOption.RankDiff).txt;
        var img = row.imgs.Single(p => p.setTo == UIListElement.ImageOption.RankDiff).img;
        Assert.True(text == gained.Content, name + ": " + gained.Content);
        Assert.Same(arrow > 0 ? RaceSprites.ArrowUp : arrow < 0 ? RaceSprites.ArrowDown : RaceSprites.Transparent, img.Sprite);
    }
}
