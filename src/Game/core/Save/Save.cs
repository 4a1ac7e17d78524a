using System.Globalization;
using Apexline.Game.Core;

namespace SerializationCustom;

/// <summary>
/// The progress store: text keys to text values in the order keys were first added, read from the
/// file "strings" before the first scene and written back whole, only when something changed, at the
/// flush points (after every scene load, focus loss, pause, quit, destruction of this object, and
/// when other parts of the game ask). All state is class-wide; the component on the application
/// object only carries the application hooks. Main thread only.
/// </summary>
public sealed class Save : Component
{
    public const string FileName = "strings";
    public const string TimestampKey = "TS";

    static OrderedDictionary<string, string?> dcString = new(StringComparer.Ordinal);
    static bool initialized;
    static bool currentStateSaved = true;
    static int version;
    static bool writeFailureShown;
    static Utils? subscribed;
    static readonly bool ResetRegistered = GameRun.OnReset(ResetForNewRun);

    /// <summary>Where the flush reads the time of day (tests set a fixed clock).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The stored pairs in file order.</summary>
    public static IReadOnlyDictionary<string, string?> Entries
    {
        get
        {
            EnsureLoaded();
            return dcString;
        }
    }

    /// <summary>Whether the file holds everything that is in memory.</summary>
    public static bool CurrentStateSaved => currentStateSaved;

    public static bool Initialized => initialized;

    /// <summary>
    /// The file of a store: the data folder's path, a backslash and the name. The backslash is kept on
    /// every platform, so where folders are separated by slashes the file lies beside the data folder,
    /// named after it ("Apexline\strings"); older saves are found there.
    /// </summary>
    public static string PathOf(string filename) => Application.PersistentDataPath + "\\" + filename;

    /// <summary>Loads the store (once) and flushes it after every scene load; called by the start-up before the first scene.</summary>
    public static void InitManual()
    {
        EnsureLoaded();
        SubscribeTo(Utils.I);
    }

    // On the application object itself: subscribe to its own events (it is still being created).
    protected override void OnCreated()
    {
        EnsureLoaded();
        SubscribeTo(GetComponent<Utils>());
    }

    static void SubscribeTo(Utils? utils)
    {
        if (utils == null || ReferenceEquals(utils, subscribed)) return;
        utils.onLevelLoaded += Serialize;
        subscribed = utils;
    }
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) Serialize();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Serialize();
    }

    protected override void OnApplicationQuit() => Serialize();
    protected override void OnDestroyed() => Serialize();

    static void EnsureLoaded()
    {
        if (initialized) return;
        initialized = true;
        string path = PathOf(FileName);
        try
        {
            var file = LoadFile(FileName);
            dcString = file?.Map ?? new OrderedDictionary<string, string?>(StringComparer.Ordinal);
            version = file?.Version ?? 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SaveFormatException)
        {
            // Keep the unreadable file first, so the next flush does not destroy what may still be
            // rescued, whatever telling about it does.
            string? kept = AtomicFile.KeepAside(path);
            string msg = "Failed to load save a file " + path + " (Reason: " + e.Message + ")";
            Log.Error(msg);
            UIPopupPanel.I?.AddMessage(msg, new Color(1f, 0f, 0f, 1f), 5f);
            if (kept != null) Log.Info("Kept the unreadable save file as " + kept);
            dcString = new OrderedDictionary<string, string?>(StringComparer.Ordinal);
            version = 0;
        }
    }

    // Writing. Keys and values are held as the file will hold them (a lone surrogate as U+FFFD), so
    // two keys that the file cannot tell apart are one key in memory too, and a flushed store loads.

    public static void Write(string key, string? value)
    {
        EnsureLoaded();
        dcString[WellFormedText.Of(key)] = WellFormedText.Of(value);
        version = unchecked(version + 1);
        currentStateSaved = false;
    }

    public static void Write(string key, int value) => Write(key, value.ToString(CultureInfo.InvariantCulture));

    public static void Write(string key, bool value) => Write(key, value ? "1" : "0");

    // Reading.

    public static string? Read(string key, string? defaultValue)
    {
        EnsureLoaded();
        return dcString.TryGetValue(WellFormedText.Of(key), out var v) ? v : defaultValue;
    }

    /// <summary>The stored decimal integer; the default when the key is absent or its text is not a decimal int32.</summary>
    public static int Read(string key, int defaultValue)
    {
        EnsureLoaded();
        return dcString.TryGetValue(WellFormedText.Of(key), out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : defaultValue;
    }

    /// <summary>True exactly when the stored text is "1"; the default when the key is absent.</summary>
    public static bool Read(string key, bool defaultValue)
    {
        EnsureLoaded();
        return dcString.TryGetValue(WellFormedText.Of(key), out var v) ? v == "1" : defaultValue;
    }

    // Flushing.

    /// <summary>Writes the store to its file when it holds unsaved changes.</summary>
    public static void Serialize()
    {
        if (!initialized || currentStateSaved) return;
        long seconds = (long)(Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds;
        dcString[TimestampKey] = seconds.ToString(CultureInfo.InvariantCulture);
        string path = PathOf(FileName);
        try
        {
            SaveFile(FileName, dcString);
            currentStateSaved = true;
            writeFailureShown = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store stays unsaved, so the next flush point tries again; the player is told once per failure.
            string msg = "Failed to serialize save file " + path + " (Reason: " + e.Message + ")";
            Log.Error(msg);
            if (!writeFailureShown && UIPopupPanel.I is { } popup)
            {
                popup.AddMessage(msg, new Color(1f, 0f, 0f, 1f), 5f);
                writeFailureShown = true;
            }
        }
    }

    /// <summary>Reads the store file of a name: null when there is none or its root is not a string map; throws on an unreadable file.</summary>
    public static StringMapFile? LoadFile(string filename)
    {
        string path = PathOf(filename);
        if (!File.Exists(path)) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > StringMapNrbf.MaxFileBytes) throw new SaveFormatException("the file is larger than " + StringMapNrbf.MaxFileBytes + " bytes");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return StringMapNrbf.Read(bytes);
    }

    /// <summary>Writes a map as the store file of a name, replacing the old file atomically.</summary>
    public static void SaveFile(string filename, OrderedDictionary<string, string?> map) =>
        AtomicFile.Write(PathOf(filename), StringMapNrbf.Write(map, map.Count, version));

    /// <summary>Forgets the store (a new run reads the file again).</summary>
    internal static void ResetForNewRun()
    {
        dcString = new OrderedDictionary<string, string?>(StringComparer.Ordinal);
        initialized = false;
        currentStateSaved = true;
        version = 0;
        writeFailureShown = false;
        subscribed = null;
        Clock = TimeProvider.System;
    }
}
