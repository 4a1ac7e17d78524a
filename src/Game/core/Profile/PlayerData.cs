using System.Globalization;
using Apexline.Engine.UI;
using SerializationCustom;

namespace Apexline.Game.Core;

/// <summary>
/// The player's profile, kept in no memory of its own: name, icon, level, experience and best-lap
/// records live in the preferences store, money and statistics in the progress store. Every read
/// goes to a store and every write straight back. Main thread only.
/// </summary>
public static partial class PlayerData
{
    public const string KEY_PLAYER_NAME = "PlayerName";
    public const string KEY_PLAYER_ICON = "PlayerIcon";
    public const string KEY_PLAYER_LEVEL = "PlayerLevel";
    public const string KEY_PLAYER_CURRENT_XP = "PlayerLevelXP";

    /// <summary>Experience every level needs.</summary>
    public const int LevelXP = 1000;

    /// <summary>The statistic kinds; the number is part of the store key.</summary>
    public enum PlayerStats
    {
        DistanceDrivenOverall = 0,
        RacesStarted = 1,
        RacesFinished = 2,
        DistanceDrivenCar = 3,
        DistanceDrivenTrack = 4,
        Position_1st = 5,
        Position_2nd = 6,
        Position_3rd = 7,
    }

    static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);

    // Name, icon, level and experience.

    public static string PlayerName
    {
        get => Preferences.GetString(KEY_PLAYER_NAME, "Player");
        set => Preferences.SetString(KEY_PLAYER_NAME, value);
    }

    public static int PlayerIconIndex
    {
        get => Preferences.GetInt(KEY_PLAYER_ICON, 0);
        set => Preferences.SetInt(KEY_PLAYER_ICON, value);
    }

    /// <summary>The chosen player icon (the bundle's default icon for a number it does not have).</summary>
    public static Sprite? PlayerIcon => AssetBundleLoader.LoadAsset<Sprite>(AssetBundleType.PlayerIcons, PlayerIconIndex);

    public static int PlayerLevel
    {
        get => Preferences.GetInt(KEY_PLAYER_LEVEL, 0);
        set => Preferences.SetInt(KEY_PLAYER_LEVEL, value);
    }

    /// <summary>Experience within the current level, 0 to 999.</summary>
    public static int PlayerCurrentLevelXP
    {
        get => Preferences.GetInt(KEY_PLAYER_CURRENT_XP, 0);
        set => Preferences.SetInt(KEY_PLAYER_CURRENT_XP, value);
    }

    public static int PlayerCurrentLevelMaxXP => LevelXP;

    /// <summary>The share of the current level done, for progress bars.</summary>
    public static float PlayerLevelProgress => PlayerCurrentLevelXP / (float)LevelXP;

    /// <summary>Adds experience; crossing the level's end raises the level by one (at most) and grants the new level's reward.</summary>
    public static void PlayerLevelAddXP(int xp)
    {
        long total = (long)PlayerCurrentLevelXP + xp;
        if (total < LevelXP)
        {
            PlayerCurrentLevelXP = (int)Math.Max(total, int.MinValue);
            return;
        }
        PlayerCurrentLevelXP = (int)(total % LevelXP);
        PlayerLevel = Saturate((long)PlayerLevel + 1);
        UnlockLevelUpRewards();
    }

    /// <summary>Grants the reward of the player's current level.</summary>
    public static void UnlockLevelUpRewards()
    {
        if (PlayerLevels.PlayerLevelHasRewards(PlayerLevel)) PlayerLevels.I?.UnlockLevelRewards(PlayerLevel);
    }

    // Statistics.

    public static string GetSaveKey(PlayerStats ps) => "PlayerStat" + Dec((int)ps);

    public static string GetSaveKeyCar(PlayerStats ps, int carId) => GetSaveKey(ps) + "_" + Dec(carId);

    static int Stat(string key) => Save.Read(key, 0);

    // A statistic stops at the ends of the int range rather than wrapping round.
    static void AddStat(string key, int add) => Save.Write(key, Saturate((long)Stat(key) + add));

    static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    public static int GetStatDistanceDrivenOverall() => Stat(GetSaveKey(PlayerStats.DistanceDrivenOverall));
    public static int GetStatRacesStarted() => Stat(GetSaveKey(PlayerStats.RacesStarted));
    public static int GetStatRacesFinished() => Stat(GetSaveKey(PlayerStats.RacesFinished));
    public static int GetStatPosition1st() => Stat(GetSaveKey(PlayerStats.Position_1st));
    public static int GetStatPosition2nd() => Stat(GetSaveKey(PlayerStats.Position_2nd));
    public static int GetStatPosition3rd() => Stat(GetSaveKey(PlayerStats.Position_3rd));
    public static int GetStatDistanceDrivenCar(int carId) => Stat(GetSaveKeyCar(PlayerStats.DistanceDrivenCar, carId));
    public static int GetDistanceDrivenTrack(int trackId) => Stat(GetSaveKeyCar(PlayerStats.DistanceDrivenTrack, trackId));

    public static void AddStatDistanceDrivenOverall(int d) => AddStat(GetSaveKey(PlayerStats.DistanceDrivenOverall), d);
    public static void AddStatRacesStarted(int started) => AddStat(GetSaveKey(PlayerStats.RacesStarted), started);
    public static void AddStatRacesFinished(int finished) => AddStat(GetSaveKey(PlayerStats.RacesFinished), finished);
    public static void AddStatPosition1st(int pos_1st) => AddStat(GetSaveKey(PlayerStats.Position_1st), pos_1st);
    public static void AddStatPosition2nd(int pos_2nd) => AddStat(GetSaveKey(PlayerStats.Position_2nd), pos_2nd);
    public static void AddStatPosition3rd(int pos_3rd) => AddStat(GetSaveKey(PlayerStats.Position_3rd), pos_3rd);
    public static void AddStatDistanceDrivenCar(int carId, int d) => AddStat(GetSaveKeyCar(PlayerStats.DistanceDrivenCar, carId), d);
    public static void AddStatDistanceDrivenTrack(int trackId, int d) => AddStat(GetSaveKeyCar(PlayerStats.DistanceDrivenTrack, trackId), d);

    /// <summary>Adds a distance (whole metres) to the overall, the car's and the track's distance.</summary>
    public static void AddStatsDistanceDriven(int carId, int trackId, int distance)
    {
        AddStatDistanceDrivenOverall(distance);
        AddStatDistanceDrivenCar(carId, distance);
        AddStatDistanceDrivenTrack(trackId, distance);
    }

    // Best-lap records, milliseconds.

    /// <summary>"T" + track + "M" + mode + "C" + car; ranked races pass the global track number and mode 1.</summary>
    public static string GetKeyRecord(int track, int mode, int car) => "T" + Dec(track) + "M" + Dec(mode) + "C" + Dec(car);

    /// <summary>The stored record; −1 when none.</summary>
    public static int GetRecord(int track, int mode, int car) => Preferences.GetInt(GetKeyRecord(track, mode, car), -1);

    public static void SetRecord(int track, int mode, int car, int value) => Preferences.SetInt(GetKeyRecord(track, mode, car), value);

    /// <summary>True when there is no record or the time is not slower than it.</summary>
    public static bool IsNewRecord(int track, int mode, int car, int value)
    {
        int r = GetRecord(track, mode, car);
        return r == -1 || value <= r;
    }
}
