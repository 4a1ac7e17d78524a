/*
 * Checks the player's profile: defaults, experience and levels, lap records and statistics. Money
 * and statistics are kept in Save, while name, icon, level and records are kept in Preferences,
 * and the tests read the raw keys to pin down which store holds what. The level tests write their
 * own level table first, so that thresholds and rewards are known numbers.
 */
using Apexline.Game.Core;
using SerializationCustom;

namespace Apexline.Tests.Game.Core;

public class PlayerDataTests
{
    /// <summary>A level table where reaching level L pays L × 100.</summary>
    static void LoadLevels(TempAssets a, int entries)
    {
        // Each level needs 1000 experience, and a level's position in the list is its number.
        // Levels past the end pay 7, an amount no table entry pays, so the source of a reward can
        // be told from the money.
        var levels = Enumerable.Range(0, entries).Select(l => $"{{ \"maxXP\": 1000, \"reward\": {{ \"type\": \"Money\", \"i\": {l * 100} }} }}");
        a.Write("PlayerLevels.json", "{ \"levels\": [" + string.Join(", ", levels) + "], \"infiniteLevelMaxXP\": 1000, " +
            "\"infiniteLevelReward\": { \"type\": \"Money\", \"i\": 7 } }");
        AssetSingleton<PlayerLevels>.Load();
    }

    static int Money => PlayerData.Money;

    [Fact]
    public void AFreshProfileReadsTheDefaults()
    {
        using var t = new TestHost();
        Assert.Equal("Player", PlayerData.PlayerName);
        Assert.Equal((0, 0, 0), (PlayerData.PlayerIconIndex, PlayerData.PlayerLevel, PlayerData.PlayerCurrentLevelXP));
        Assert.Equal(5000, Money);
        Assert.Equal(0, PlayerData.GetStatRacesStarted());
        Assert.Equal(0, PlayerData.GetStatDistanceDrivenCar(12));
        // -1 stands for no record, which keeps it apart from any real lap time.
        Assert.Equal(-1, PlayerData.GetRecord(102, 1, 5));
        Assert.Equal(1000, PlayerData.PlayerCurrentLevelMaxXP);
        Assert.Null(PlayerData.PlayerIcon); // no icon bundle in this run
    }

    /// <summary>
    /// The experience left over is the remainder of the sum: 900 + 300 = 1200 leaves 200. With 900
    /// + 2500 = 3400 the level still rises by one only and 400 remain, so the other two thousands
    /// are not carried over. 999 + 1 shows that reaching the limit exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(900, 300, 1, 200, 100)] // the new level's reward: level 1 pays 100
    [InlineData(900, 2500, 1, 400, 100)] // one level at most per call
    [InlineData(100, 250, 0, 350, 0)]
    [InlineData(999, 1, 1, 0, 100)]
    public void ExperienceRaisesTheLevelByOneAndGrantsItsReward(int xp, int add, int level, int xpAfter, int paid)
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        LoadLevels(assets, 5);
        PlayerData.PlayerCurrentLevelXP = xp;
        PlayerData.PlayerLevelAddXP(add);
        Assert.Equal((level, xpAfter), (PlayerData.PlayerLevel, PlayerData.PlayerCurrentLevelXP));
        Assert.Equal(5000 + paid, Money);
        Assert.Equal(xpAfter / 1000f, PlayerData.PlayerLevelProgress);
    }

    [Fact]
    public void LevelsPastTheTableNeedAThousandAndGrantTheEndlessReward()
    {
        using var assets = new TempAssets();
        using var t = new TestHost();
        LoadLevels(assets, 3);
        // Setting the level directly pays nothing. Level 2 is the last of the three entries, so
        // both level-ups below pay 7, and 5000 + 14 = 5014.
        PlayerData.PlayerLevel = 2;
        PlayerData.PlayerLevelAddXP(1000);
        PlayerData.PlayerLevelAddXP(1000);
        Assert.Equal(4, PlayerData.PlayerLevel);
        Assert.Equal(5014, Money);
        Assert.Equal(1000, PlayerLevels.I!.GetLevelMaxXP(3));
        Assert.Equal(7, PlayerLevels.I.GetLevelRewards(-1).i); // no level below 0 either
    }

    /// <summary>
    /// Lower is better and an equal time counts as a new record.
    /// </summary>
    [Theory]
    [InlineData(-1, 60500, true)]
    [InlineData(61000, 60500, true)]
    [InlineData(61000, 61000, true)]
    [InlineData(61000, 61500, false)]
    public void ALapIsANewRecordWhenNoneIsStoredOrItIsNotSlower(int stored, int lap, bool expected)
    {
        using var t = new TestHost();
        // A stored value of -1 in the data means that no record is written at all, so the key
        // stays absent.
        if (stored >= 0) PlayerData.SetRecord(102, 1, 5, stored);
        // The key joins the global track number, here map 1 × 100 + track 2, with the two other
        // arguments in order.
        Assert.Equal("T102M1C5", PlayerData.GetKeyRecord(2 + 100 * 1, 1, 5));
        Assert.Equal(expected, PlayerData.IsNewRecord(102, 1, 5, lap));
        // IsNewRecord only compares. The caller has to store the lap with SetRecord.
        Assert.Equal(stored >= 0 ? stored : -1, Preferences.GetInt("T102M1C5", -1));
    }

    [Fact]
    public void StatisticsAddUpUnderTheirKeysAndStopAtTheIntRange()
    {
        using var t = new TestHost();
        // One call feeds three counters: the overall distance, the one for the car and the one for
        // the track. Two cars on the same track therefore add up to 2000 overall and for track
        // 102, while car 3 keeps its own 1500.
        PlayerData.AddStatsDistanceDriven(3, 102, 1500);
        PlayerData.AddStatsDistanceDriven(4, 102, 500);
        Assert.Equal("2000", Save.Read("PlayerStat0", "?"));
        Assert.Equal("1500", Save.Read("PlayerStat3_3", "?"));
        Assert.Equal("2000", Save.Read("PlayerStat4_102", "?"));
        PlayerData.AddStatPosition2nd(1);
        Assert.Equal(1, Save.Read("PlayerStat6", 0));

        // Starting 5 below the limit and adding 10 would wrap to a negative number without the
        // cap.
        Save.Write("PlayerStat1", int.MaxValue - 5);
        PlayerData.AddStatRacesStarted(10);
        Assert.Equal(int.MaxValue, PlayerData.GetStatRacesStarted());
        PlayerData.AddStatDistanceDrivenOverall(int.MaxValue);
        PlayerData.AddStatDistanceDrivenOverall(int.MaxValue);
        Assert.Equal(int.MaxValue, PlayerData.GetStatDistanceDrivenOverall());
    }

    [Fact]
    public void NameIconAndLevelLiveInThePreferences()
    {
        using var t = new TestHost();
        PlayerData.PlayerName = "Ada";
        PlayerData.PlayerIconIndex = 4;
        PlayerData.PlayerLevel = 9;
        Assert.Equal("Ada", Preferences.GetString("PlayerName"));
        Assert.Equal((4, 9), (Preferences.GetInt("PlayerIcon"), Preferences.GetInt("PlayerLevel")));
        Assert.Empty(Save.Entries); // nothing of it in the progress store
    }
}
