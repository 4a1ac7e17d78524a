/*
 * Checks that the static preference store survives a trip through its file, including after an
 * unreadable file and with malformed text. Each test creates a TestHost first, then changes
 * values, saves and reloads, so the later reads show what the file held and not what was still in
 * memory.
 */
namespace Apexline.Tests.Engine.Data;

public class PreferencesTests
{
    [Fact]
    public void RoundTripThroughTheFile()
    {
        using var t = new TestHost();
        Preferences.SetInt("i", -7);
        Preferences.SetFloat("f", 0.1f);
        Preferences.SetString("s", "Zoë \"quoted\"");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(-7, Preferences.GetInt("i"));
        Assert.Equal(0.1f, Preferences.GetFloat("f"));
        Assert.Equal("Zoë \"quoted\"", Preferences.GetString("s"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal(5, Preferences.GetInt("s", 5)); // another type reads as the default
        // Saving must not leave its temporary file next to the real one.
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, Preferences.FileName + ".tmp")));
    }

    [Fact]
    public void UnreadableFileIsKeptAsideAndStoreStartsEmpty()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        t.ExpectError("Unreadable preferences file");
        string path = Path.Combine(Application.PersistentDataPath, Preferences.FileName);
        Directory.CreateDirectory(Application.PersistentDataPath);
        // The first backup name is already taken, so the unreadable file has to move to ".bad.1"
        // and the older backup keeps its content.
        File.WriteAllText(path + ".bad", "older");
        File.WriteAllText(path, "{ not json");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("anything"));
        Assert.Contains(log.Errors, e => e.Contains(path));
        Assert.Equal("older", File.ReadAllText(path + ".bad"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad.1"));
        // The failed load must leave a store that can still be written, saved and read back.
        Preferences.SetInt("x", 1);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("x"));
    }

    [Fact]
    public void StringsThatAreNotWellFormedAreSavedAsTheFileHoldsThem()
    {
        using var t = new TestHost();
        Preferences.SetString("name\uD800", "Zo\uDC00");
        Preferences.SetInt("other", 3);
        Assert.Equal("Zo\uFFFD", Preferences.GetString("name\uFFFD")); // held as the file will hold it
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal("Zo\uFFFD", Preferences.GetString("name\uD800"));
        Assert.Equal(3, Preferences.GetInt("other")); // the file loaded: nothing else was lost with it
    }
}
