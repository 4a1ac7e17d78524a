using System.Globalization;
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace LE;

// The livery files: one folder per car under the data folder's "LiveryEditor", a ".lvy" file per
// livery with a ".jpg" icon beside it. Every write replaces a file whole or not at all. A livery
// name becomes a file name only when it passes one rule (IsValidLiveryName), so no name leaves the
// car's folder. Main thread only; every operation is synchronous.
public sealed partial class LiveryEditor
{
    public const string LIVERY_FOLDER = "LiveryEditor";
    public const string LIVERY_EXTENSION = ".lvy";
    public const string LIVERY_ICON_EXTENSION = ".jpg";
    public const string DEFAULT_LIVERY_NAME = "DEFAULT";
    public const string EMPTY_LIVERY_NAME = "";

    /// <summary>Longest livery name, in UTF-16 units.</summary>
    public const int MaxNameLength = 64;
    /// <summary>Larger ".lvy" files are refused before reading (a livery of 1,000 decals is well under a megabyte).</summary>
    public const int MaxLiveryFileBytes = 4 * 1024 * 1024;
    /// <summary>Larger icon files give no icon.</summary>
    public const int MaxIconFileBytes = 1024 * 1024;
    /// <summary>Icons wider or higher than this give no icon.</summary>
    public const int MaxIconSide = 1024;
    public const int IconJpegQuality = 75;

    /// <summary>The folder of car <paramref name="carId"/> (it need not exist).</summary>
    public static string GetCarLiveryFolderPath(int carId) =>
        Path.Combine(Application.PersistentDataPath, LIVERY_FOLDER, carId.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Whether a name may become a livery file of the car: 1 to 64 characters, no slash, backslash,
    /// control character or character the file system refuses, not "." or "..", and the file's full
    /// path inside the car's folder.
    /// </summary>
    public static bool IsValidLiveryName(int carId, string? name)
    {
        // Each guard is one way a name could leave the folder or fail to be a file name.
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        if (name is "." or "..") return false;
        foreach (char c in name)
            if (c is '/' or '\\' || char.IsControl(c)) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        string folder = Path.GetFullPath(GetCarLiveryFolderPath(carId));
        string file = Path.GetFullPath(Path.Combine(folder, name + LIVERY_EXTENSION));
        return string.Equals(Path.GetDirectoryName(file), folder, StringComparison.Ordinal);
    }

    /// <summary>The number of ".lvy" files of the car; 0 when its folder does not exist or cannot be listed.</summary>
    public static int GetLiveryCount(int carId) => ListFiles(carId).Length;

    /// <summary>One entry per ".lvy" file of the car in ordinal name order (directory order differs between file systems); empty without a folder.</summary>
    public static LiveryInfo[] GetLiveriesForCar(int carId)
    {
        var files = ListFiles(carId);
        var infos = new LiveryInfo[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            string path = files[i];
            string name = Path.GetFileName(path);
            infos[i] = new LiveryInfo
            {
                LiveryFileName = name,
                LiveryName = name[..^4],
                LiveryPathFile = path,
                LiveryPathIcon = path[..^4] + LIVERY_ICON_EXTENSION,
            };
        }
        return infos;
    }

    static string[] ListFiles(int carId)
    {
        string folder = GetCarLiveryFolderPath(carId);
        if (!Directory.Exists(folder)) return [];
        try
        {
            var files = Directory.GetFiles(folder, "*" + LIVERY_EXTENSION);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.CustomDebugLogError("Cannot list liveries in " + folder + " (Reason: " + e.Message + ")");
            return [];
        }
    }

    /// <summary>
    /// The livery a record names: "DEFAULT" the car's catalog default itself (not a copy); "" a new
    /// empty livery; a saved name the livery decoded from its file. A name without a file, a name
    /// breaking the file-name rule (logged) and a file that cannot be decoded (logged, left untouched)
    /// give the car's default livery.
    /// </summary>
    public static Livery? GetSavedLivery(int carId, string? livery)
    {
        var fallback = Cars.I?.GetCarData(carId)?.liveryDefault;
        if (livery == DEFAULT_LIVERY_NAME) return fallback;
        if (string.IsNullOrEmpty(livery)) return new Livery();
        if (!IsValidLiveryName(carId, livery))
        {
            Utils.CustomDebugLogWarning("Livery name refused as a file name: \"" + livery + "\"; the car's default livery is used");
            return fallback;
        }
        string path = Path.Combine(GetCarLiveryFolderPath(carId), livery + LIVERY_EXTENSION);
        if (!File.Exists(path)) return fallback;
        return LoadLivery(path) ?? fallback;
    }

    /// <summary>A livery file decoded, or none after the logged refusal; the file is never changed.</summary>
    public static Livery? LoadLivery(string path)
    {
        var payload = LoadFile(path);
        if (payload == null) return null;
        try
        {
            return Livery.Deserialize(payload);
        }
        catch (LiveryFormatException e)
        {
            LogLoadFailure(path, e.Message);
            return null;
        }
    }

    static void LogLoadFailure(string path, string reason) =>
        Utils.CustomDebugLogError("SaveLoad.LoadFile(): Failed to deserialize a file " + path + " (Reason: " + reason + ")");

    /// <summary>Writes a payload in the file's outer wrapper, replacing the file whole; false (logged) when it could not be written.</summary>
    public static bool SaveFile(string filePath, byte[] obj)
    {
        try
        {
            AtomicFile.Write(filePath, LiveryNrbf.Wrap(obj));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (Utils.IsDiskFull(e)) Utils.CustomDebugLogError("Save.SaveFile(): IOException: Disk full");
            Utils.CustomDebugLogError("Save.SaveFile(): Failed to serialize object to a file " + filePath + " (Reason: " + e.Message + ")");
            return false;
        }
    }

    /// <summary>The payload of a livery file (the byte array at its root), or none after a logged failure; files over 4 MiB are refused unread.</summary>
    public static byte[]? LoadFile(string filePath)
    {
        try
        {
            byte[] bytes;
            using (var fs = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (fs.Length > MaxLiveryFileBytes) throw new LiveryFormatException("the file is larger than " + MaxLiveryFileBytes + " bytes");
                bytes = new byte[fs.Length];
                fs.ReadExactly(bytes);
            }
            return LiveryNrbf.Unwrap(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or LiveryFormatException)
        {
            LogLoadFailure(filePath, e.Message);
            return null;
        }
    }

    /// <summary>Deletes a file; a missing file is no failure; other failures are logged.</summary>
    public static void DeleteFile(string filePath)
    {
        try
        {
            File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Utils.CustomDebugLogError("Save.DeleteFile(): Failed to delete file: " + filePath + " (Reason: " + e.Message + ")");
        }
    }

    /// <summary>The icon of the car's liveryIndex-th listed livery as a whole-picture sprite; none when folder, icon or picture is missing.</summary>
    public static Sprite? GetLiveryIcon(int carId, int liveryIndex)
    {
        var files = ListFiles(carId);
        if (files.Length == 0) return null;
        if (liveryIndex < 0 || liveryIndex >= files.Length)
        {
            Utils.CustomDebugLogError("No livery " + liveryIndex + " of car " + carId + " (there are " + files.Length + ")");
            return null;
        }
        return GetLiveryIcon(files[liveryIndex][..^4] + LIVERY_ICON_EXTENSION);
    }

    /// <summary>The picture at a path as a whole-picture sprite; none when missing, not a picture, over 1 MiB or over 1024 pixels a side (logged).</summary>
    public static Sprite? GetLiveryIcon(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            if (new FileInfo(path).Length > MaxIconFileBytes)
            {
                Utils.CustomDebugLogError("The icon " + path + " is larger than " + MaxIconFileBytes + " bytes");
                return null;
            }
            var picture = ImageFiles.Decode(File.ReadAllBytes(path), MaxIconSide, out string? error);
            if (picture == null)
            {
                Utils.CustomDebugLogError("Cannot read the icon " + path + " (Reason: " + error + ")");
                return null;
            }
            var (rgba, w, h) = picture.Value;
            return Sprite.Whole(ImageFiles.ToTexture(rgba, w, h, Path.GetFileNameWithoutExtension(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.CustomDebugLogError(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The file half of saving a livery: checks the name (also refusing "" and "DEFAULT", which keep
    /// their meanings in a record), creates the car's folder, writes the livery file, then the icon
    /// as JPEG at quality 75 from the given RGBA pixels (rows from the top). False, with the failure
    /// logged, as soon as a step fails, so the editor can stop and tell the player.
    /// </summary>
    public static bool SaveLiveryFiles(int carId, string name, Livery l, byte[] iconRgba, int iconWidth, int iconHeight)
    {
        Log.Info("Saving livery " + name + " for car " + carId.ToString(CultureInfo.InvariantCulture));
        if (name == DEFAULT_LIVERY_NAME || !IsValidLiveryName(carId, name))
        {
            Utils.CustomDebugLogError("Livery name refused: \"" + name + "\"");
            return false;
        }
        string folder = GetCarLiveryFolderPath(carId);
        string path = Path.Combine(folder, name + LIVERY_EXTENSION);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.CustomDebugLogError("Save.SaveFile(): Failed to serialize object to a file " + path + " (Reason: " + e.Message + ")");
            return false;
        }
        Log.Info("Saving livery at " + path);
        if (!SaveFile(path, l.Serialize())) return false;
        string icon = Path.Combine(folder, name + LIVERY_ICON_EXTENSION);
        try
        {
            AtomicFile.Write(icon, ImageFiles.Encode(LIVERY_ICON_EXTENSION, iconRgba, iconWidth, iconHeight, IconJpegQuality));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (Utils.IsDiskFull(e)) Utils.CustomDebugLogError("Save.SaveFile(): IOException: Disk full");
            Utils.CustomDebugLogError("Save.SaveFile(): Failed to serialize object to a file " + icon + " (Reason: " + e.Message + ")");
            return false;
        }
    }
}
