using System.Text.Json;

namespace Apexline.Engine;

/// <summary>
/// The player-preferences store: integers, floats and strings by key, kept in memory and written to
/// "preferences.json" in the persistent data folder by <see cref="Save"/> (and when the host shuts
/// down). Writes are atomic: a temporary file is flushed to disk and then renamed over the old one.
/// An unreadable file is logged, kept aside as "preferences.json.bad" (never overwriting an earlier
/// one) and the store starts empty. Keys and texts are held as the file holds them (a lone
/// surrogate as U+FFFD), so what is saved always loads back. Main thread only.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { Int, Float, String }

    readonly record struct Entry(Kind Kind, int I, float F, string? S);

    static Dictionary<string, Entry>? entries;
    static bool dirty;

    static Dictionary<string, Entry> Entries => entries ??= LoadFile();

    static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static bool HasKey(string key) => Entries.ContainsKey(WellFormedText.Of(key));

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(WellFormedText.Of(key), out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(WellFormedText.Of(key), out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(WellFormedText.Of(key), out var e) && e.Kind == Kind.String ? e.S ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, WellFormedText.Of(value ?? "")));

    static void Set(string key, Entry e)
    {
        var d = Entries;
        key = WellFormedText.Of(key);
        if (d.TryGetValue(key, out var old) && old == e) return;
        d[key] = e;
        dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(WellFormedText.Of(key))) dirty = true;
    }

    public static void DeleteAll()
    {
        Entries.Clear();
        dirty = true;
    }

    /// <summary>Writes the store to disk when it changed. A failure is logged and the store stays unsaved.</summary>
    public static void Save()
    {
        if (!dirty || entries == null) return;
        string path = FilePath;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", 1);
                w.WriteStartArray("entries");
                foreach (var (k, e) in entries)
                {
                    w.WriteStartObject();
                    w.WriteString("k", k);
                    switch (e.Kind)
                    {
                        case Kind.Int: w.WriteNumber("i", e.I); break;
                        case Kind.Float:
                            if (float.IsFinite(e.F)) w.WriteNumber("f", e.F);
                            else w.WriteString("f", e.F.ToString(System.Globalization.CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString("s", e.S); break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            AtomicFile.Write(path, ms.GetBuffer().AsSpan(0, (int)ms.Length));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot save preferences to " + path + " (Reason: " + e.Message + ")");
        }
    }

    /// <summary>Forgets the in-memory store so the next read loads the file again (tests, folder changes).</summary>
    public static void Reload()
    {
        entries = null;
        dirty = false;
    }

    static Dictionary<string, Entry> LoadFile()
    {
        var d = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string path = FilePath;
        if (!File.Exists(path)) return d;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var item in doc.RootElement.GetProperty("entries").EnumerateArray())
            {
                string key = item.GetProperty("k").GetString() ?? throw new FormatException("entry without a key");
                if (item.TryGetProperty("i", out var i)) d[key] = new Entry(Kind.Int, i.GetInt32(), 0f, null);
                else if (item.TryGetProperty("f", out var f))
                    d[key] = new Entry(Kind.Float, 0, f.ValueKind == JsonValueKind.String
                        ? float.Parse(f.GetString()!, System.Globalization.CultureInfo.InvariantCulture) : f.GetSingle(), null);
                else if (item.TryGetProperty("s", out var s)) d[key] = new Entry(Kind.String, 0, 0f, s.GetString() ?? "");
                else throw new FormatException("entry " + key + " has no value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Kept aside first, so the next save does not destroy what may still be rescued.
            string? kept = AtomicFile.KeepAside(path);
            Log.Error("Unreadable preferences file " + path + " (Reason: " + e.Message + "); starting with empty preferences");
            if (kept != null) Log.Info("Kept the unreadable preferences file as " + kept);
            d.Clear();
        }
        return d;
    }
}
