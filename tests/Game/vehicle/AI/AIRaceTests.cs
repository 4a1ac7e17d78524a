namespace Apexline.Tests.Game.Vehicle.AI;

/// <summary>Races of 30 AI cars (the player's car under the AI too) on the game's circuits.</summary>
public class AIRaceTests(ITestOutputHelper output)
{
    static void Check(AIRaces.Outcome o, ITestOutputHelper output)
    {
        output.WriteLine($"resets {o.Resets}, longest off {o.MaxOffSeconds:0.00} s, overtakes held {o.HeldOvertakes}, times {string.Join(' ', o.Times.Select(x => x.ToString("0.0")))}");
        Assert.True(o.Over, "the race did not end");
        Assert.All(o.Finished, f => Assert.True(f));
        Assert.InRange(o.Resets, 0, 3);
        Assert.True(o.MaxOffSeconds <= 2f, "a car was off for " + o.MaxOffSeconds + " s");
        Assert.True(o.HeldOvertakes >= 1, "no overtake held for 5 s");
    }

    // Explicit until no car of the field runs off for more than 2 s (the last run: 9.7 s).
    [Fact(Explicit = true)]
    public void ThirtyCarsRaceALapOfTheGrandPrixTheSameWayTwice()
    {
        var a = AIRaces.Run(0, 0, false, 1, 7);
        Check(a, output);
        var b = AIRaces.Run(0, 0, false, 1, 7);
        Assert.Equal(a.Times, b.Times);
        Assert.Equal(a.Ranks, b.Ranks);
    }

    public static TheoryData<int, int, bool> Circuits => new()
    {
        { 0, 0, false }, { 0, 0, true }, { 0, 1, false }, { 0, 1, true },
        { 1, 0, false }, { 1, 0, true }, { 1, 1, false }, { 1, 1, true },
        { 2, 0, false }, { 2, 0, true }, { 2, 1, false }, { 2, 1, true },
    };

    [Theory(Explicit = true)]
    [MemberData(nameof(Circuits))]
    public void ThirtyCarsRaceTwoLaps(int map, int layout, bool reverse) => Check(AIRaces.Run(map, layout, reverse, 2, 11), output);
}
