namespace Apexline.TestSupport;

/// <summary>
/// The profile every test host and window test starts from: its own data and pictures folders under
/// a temporary folder, no console output, preferences read afresh (the host made after it starts a new run,
/// which resets the engine's and the game's class-wide state).
/// Main thread only; <see cref="Leave"/> deletes the folder (a folder still in use is left behind).
/// </summary>
public static class QuietProfile
{
    /// <summary>Makes a fresh temporary folder named after prefix, points the data and pictures folders into it and returns it.</summary>
    public static string Enter(string prefix)
    {
        string folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = Path.Combine(folder, "data");
        Application.PicturesPath = Path.Combine(folder, "pictures");
        Log.WriteToConsole = false;
        Preferences.Reload();
        return folder;
    }

    /// <summary>Reloads preferences and deletes the folder <see cref="Enter"/> made.</summary>
    public static void Leave(string folder)
    {
        Preferences.Reload();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
