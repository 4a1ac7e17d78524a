/*
 * Tests how a circuit race plans its opponents' cars. SetupAiCarOptions turns the chosen classes
 * and the number of cars into a list of class and count entries, and GetAiCarIndex then uses that
 * list up, one car per call. The catalogs and the match settings must be in place before the plan
 * is made.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.Flow;

/// <summary>The circuit race's AI options: the opponents spread over the chosen classes, the rest from any.</summary>
public sealed class CircuitGridTests
{
    sealed class Circuit : GameManagerRaceCircuit
    {
        /// <summary>
        /// Left empty so that the race's own start does not run and the planning can be called
        /// alone.
        /// </summary>
        protected override void OnStart() { }
    }

    /// <summary>
    /// The options read as class:count, with -1 for the remainder. Six cars less the player are
    /// five opponents: 5 / 2 gives two per class and one over. A grid of one car still plans one
    /// opponent, and an empty class list gives 0 per class.
    /// </summary>
    [Theory]
    [InlineData("classes 0 and 1, five opponents: two each, one of any", new[] { 0, 1 }, 6, "0:2 1:2 -1:1", "Total opponents: 5, Cars per class: 2, Random from selected classes: 1")]
    [InlineData("five classes, three opponents: none per class, three of any", new[] { 0, 1, 2, 3, 4 }, 4, "0:0 1:0 2:0 3:0 4:0 -1:3", "Total opponents: 3, Cars per class: 0, Random from selected classes: 3")]
    [InlineData("no opponents: one draw that is never used", new int[0], 1, "-1:1", "Total opponents: 1, Cars per class: 0, Random from selected classes: 1")]
    public void TheOpponentsSpreadOverTheChosenClasses(string name, int[] classes, int maxCars, string options, string line)
    {
        using var t = new TestHost();
        DrivingScenes.Catalogs();
        GameSettings.I!.matchSettings.carClasses = classes.ToList();
        var m = new SceneObject("Race").AddComponent<Circuit>();
        using var log = new LogCapture();
        m.SetupAiCarOptions(maxCars);
        Assert.True(options == string.Join(" ", m.aiCarOptions.Select(o => o.x + ":" + o.y)), name);
        Assert.Contains(line, log.Infos);
    }

    [Fact]
    public void AClassEntryGivesOneCarOfItsClassAndIsRemovedWhenUsed()
    {
        using var t = new TestHost();
        DrivingScenes.Catalogs();
        GameSettings.I!.matchSettings.carClasses = [1];
        var m = new SceneObject("Race").AddComponent<Circuit>();
        m.SetupAiCarOptions(2);
        int car = m.GetAiCarIndex();
        Assert.Equal(1, Cars.I!.GetCarData(car)!.carClass);
        Assert.Empty(m.aiCarOptions);
        // With the list used up, the answer falls back to car 0.
        Assert.Equal(0, m.GetAiCarIndex());
    }
}
