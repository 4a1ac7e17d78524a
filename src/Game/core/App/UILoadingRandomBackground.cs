using Apexline.Engine.UI;

namespace Apexline.Game.Core;

/// <summary>
/// Chooses the loading screen's background when a scene load begins: one of the built-in pictures,
/// or, when the setting allows, a photo the player saved in the pictures folder's "Apexline/" with
/// the logo over it, fitted to cover the screen without distortion.
/// </summary>
public sealed class UILoadingRandomBackground : Component
{
    /// <summary>Whether saved photos may serve as background (the LoadingScreenshots setting).</summary>
    public static bool useScreenshots = true;

    /// <summary>The background picture, stretched over the screen.</summary>
    public Image? imgBackground;
    /// <summary>The logo shown over a photo.</summary>
    public Image? imgLogo;
    /// <summary>The built-in pictures.</summary>
    public Sprite[] loadingScreens = [];

    // Photos already decoded, by file, so changing scenes again does not decode them again.
    static readonly Dictionary<string, (DateTime Written, Sprite Sprite)> Photos = new(StringComparer.Ordinal);

    // A run has its own pictures folder, so its photos are its own.
    static readonly bool ResetRegistered = GameRun.OnReset(static () =>
    {
        useScreenshots = true;
        Photos.Clear();
    });

    protected override void OnCreated() => useScreenshots = GameSettings.LoadingScreenshots;

    /// <summary>The folder photos are read from.</summary>
    public static string PhotoFolder => Path.Combine(GameSettings.ScreenshotFolder, GameSettings.ScreenshotFolderRelativePath);

    public void OnLoadStart()
    {
        if (!useScreenshots)
        {
            ShowBuiltIn();
            return;
        }
        if (Runtime.Current.Scenes.ActiveScene.BuildIndex == 0) return;
        ShowBuiltIn();
        try
        {
            var photo = PickPhoto(PhotoFolder);
            if (photo != null && LoadPhoto(photo) is { } sprite)
            {
                SetBackground(sprite);
                SetLogo(true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An unreadable folder or photo leaves the built-in picture; nothing to tell the player.
            ShowBuiltIn();
        }
        FitToScreen();
    }

    /// <summary>
    /// The first ".jpg" or ".png" entry of the folder, scanning from a random start and wrapping
    /// around; null when the folder is missing, empty or has none.
    /// </summary>
    public static string? PickPhoto(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        var entries = Directory.GetFileSystemEntries(folder);
        int n = entries.Length;
        if (n == 0) return null;
        int c = EngineRandom.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            string e = entries[(c + i) % n];
            if (e.EndsWith(".jpg", StringComparison.Ordinal) || e.EndsWith(".png", StringComparison.Ordinal)) return e;
        }
        return null;
    }

    static Sprite? LoadPhoto(string file)
    {
        var written = File.GetLastWriteTimeUtc(file);
        if (Photos.TryGetValue(file, out var known) && known.Written == written) return known.Sprite;
        var tex = ImageFiles.LoadTexture(file);
        if (tex == null) return null;
        // The whole picture, pivot at its centre, 100 pixels per unit.
        var sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f);
        Photos[file] = (written, sprite);
        return sprite;
    }

    void ShowBuiltIn()
    {
        if (loadingScreens.Length > 0) SetBackground(loadingScreens[EngineRandom.Range(0, loadingScreens.Length)]);
        SetLogo(false);
    }

    void SetBackground(Sprite s)
    {
        if (imgBackground != null) imgBackground.Sprite = s;
    }

    void SetLogo(bool shown)
    {
        if (imgLogo != null) imgLogo.SceneObject.SetActive(shown);
    }

    /// <summary>Grows the background beyond the screen along one axis so it covers the screen at its own aspect.</summary>
    public void FitToScreen()
    {
        if (imgBackground?.Sprite is not { } s) return;
        // The canvas may have just been switched on: lay it out so its scale is current.
        Canvas.ForceUpdateCanvases();
        float a = (float)s.Texture.Width / s.Texture.Height;
        float sw = Screen.Width, sh = Screen.Height;
        float k = Transform.LossyScale.X;
        if (!(k > 0f)) k = 1f;
        imgBackground.Rect.SizeDelta = a > sw / sh
            ? new Vector2((a * sh - sw) / k, 0f)
            : new Vector2(0f, (sw / a - sh) / k);
    }
}
