/*
 * Checks the loading screen's progress bar and the picture behind it by running a test host. The
 * bar tests use a fixed frame time of 0.05 s, so the rise of each frame can be worked out by hand.
 * The picture tests go through Backdrop, which starts the game and writes files into the photo
 * folder; OnLoadStart then picks a picture, and the tests read the sprite, the logo and the
 * rectangle. The screen size is static state, which Backdrop sets before the start and puts back
 * when disposed.
 */
using Apexline.Engine.UI;
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UILoadingScreenTests
{
    static UILoadingScreen LoadingScreenOf(TestHost t)
    {
        t.StartGame();
        return Utils.I!.loadingScreen!;
    }

    [Fact]
    public void TheBarRisesAtMostFivePerRealSecondAndNeverFalls()
    {
        using var t = new TestHost(frameTime: 0.05f);
        var s = LoadingScreenOf(t);
        s.Toggle(true);
        s.SetProgress(0.9f);
        Time.TimeScale = 0f; // the bar runs on real time
        t.RunFrames(1);
        // Five per second over a 0.05 s frame is 0.25. The bar therefore stands at 0.25, then 0.5,
        // and the next five frames could carry it past 0.9, but it stops at the progress that was
        // set.
        Assert.Equal(0.25f, s.Fill, 4);
        t.RunFrames(1);
        Assert.Equal(0.5f, s.Fill, 4);
        t.RunFrames(5);
        Assert.Equal(0.9f, s.Fill, 4);
        s.SetProgress(0.3f);
        t.RunFrames(3);
        Assert.Equal(0.9f, s.Fill, 4);
        // The time scale is static and would otherwise stay at zero for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ShowingOrHidingTheScreenStartsTheBarAgainAndSwitchesItsObjects()
    {
        using var t = new TestHost(frameTime: 0.05f);
        var s = LoadingScreenOf(t);
        var extra = new SceneObject("Spinner");
        // Switched off first, so that being active later can only come from Toggle.
        extra.SetActive(false);
        // The object must outlive a scene change, since the game goes on running during the frames
        // below.
        SceneObject.KeepAcrossScenes(extra);
        s.enableOnLoad = [extra];
        s.Toggle(true);
        s.f = 1f;
        // A full bar takes four frames at 0.25 each, so ten are ample.
        t.RunFrames(10);
        Assert.Equal(1f, s.Fill);
        // The screen is already shown here: showing it again must still empty the bar, or a second
        // load would begin with a full one.
        s.Toggle(true);
        Assert.Equal(0f, s.Fill);
        Assert.Equal(0f, s.f);
        Assert.True(extra.ActiveSelf);
        s.Toggle(false);
        Assert.False(s.IsShown);
        Assert.False(extra.ActiveSelf);
    }

    /// <summary>
    /// Owns a started host together with the background component and its two images. Tests must
    /// dispose it, both for the host and for the screen size.
    /// </summary>
    sealed class Backdrop : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly UILoadingRandomBackground Background;
        public readonly Image Image, Logo;

        /// <summary>
        /// The size is set before the game starts, so the game comes up with it. With toMenu false
        /// the game stays at its first scene, the case in which the background must not change.
        /// </summary>
        public Backdrop(bool toMenu = true, int width = 1280, int height = 720)
        {
            Apexline.Engine.Screen.SetSize(width, height);
            Host.StartGame();
            if (toMenu) Host.RunUntil(() => Utils.GetSceneName() == "MainMenu", 600);
            Background = Utils.I!.loadingScreen!.GetComponentInChildren<UILoadingRandomBackground>(true)!;
            Image = Background.imgBackground!;
            Logo = Background.imgLogo!;
            Directory.CreateDirectory(UILoadingRandomBackground.PhotoFolder);
        }

        public bool ShowsBuiltIn => Background.loadingScreens.Contains(Image.Sprite);

        /// <summary>
        /// Four bytes for each pixel, all of the same value: the tests tell a photo by its size,
        /// not by its content.
        /// </summary>
        public void Photo(string name, int w = 40, int h = 20) =>
            ImageFiles.Save(Path.Combine(UILoadingRandomBackground.PhotoFolder, name), Enumerable.Repeat((byte)200, w * h * 4).ToArray(), w, h);

        /// <summary>
        /// This method hides the File class inside Backdrop, which is why the call spells out
        /// System.IO.
        /// </summary>
        public void File(string name, string text = "x") => System.IO.File.WriteAllText(Path.Combine(UILoadingRandomBackground.PhotoFolder, name), text);

        public void Dispose()
        {
            Host.Dispose();
            Apexline.Engine.Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void WithPhotosDisabledABuiltInPictureShowsUnfitted()
    {
        using var b = new Backdrop();
        // A photo is present and its 4:1 shape would need fitting, so the built-in picture and the
        // zero size delta can only come from the setting.
        b.Photo("shot.png", 400, 100);
        GameSettings.LoadingScreenshots = false;
        Assert.False(UILoadingRandomBackground.useScreenshots);
        // The stored value is the reverse of the property: false is kept as 1.
        Assert.Equal(1, Preferences.GetInt("S_LS", 0));
        b.Background.OnLoadStart();
        Assert.True(b.ShowsBuiltIn);
        Assert.False(b.Logo.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, b.Image.Rect.SizeDelta);
    }

    [Fact]
    public void FromTheFirstSceneTheBackgroundIsLeftAsItIs()
    {
        using var b = new Backdrop(toMenu: false);
        b.Photo("shot.png");
        var before = b.Image.Sprite;
        b.Background.OnLoadStart();
        Assert.Same(before, b.Image.Sprite);
    }

    [Fact]
    public void AFolderWithoutPhotosGivesABuiltInPictureWithoutTheLogo()
    {
        using var b = new Backdrop();
        // None of these names counts as a photo: the ending has to match in lower case, .jpeg is
        // not taken for .jpg, and a folder with .png inside its name is passed over.
        b.File("notes.txt");
        b.File("photo.jpeg");
        b.File("PHOTO.PNG");
        Directory.CreateDirectory(Path.Combine(UILoadingRandomBackground.PhotoFolder, "sub.png.d"));
        for (int i = 0; i < 10; i++)
        {
            b.Background.OnLoadStart();
            Assert.True(b.ShowsBuiltIn);
            Assert.False(b.Logo.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void TheOnlyPhotoIsAlwaysChosenWhateverTheRandomStart()
    {
        using var b = new Backdrop();
        b.File("a.txt");
        b.File("b.gif");
        b.Photo("c.png", 32, 18);
        b.File("d.bmp");
        // Different seeds move the random starting point among the five files. Wherever it falls,
        // the search must end at c.png, known by its width of 32.
        for (int seed = 0; seed < 12; seed++)
        {
            EngineRandom.InitState(seed);
            b.Background.OnLoadStart();
            Assert.False(b.ShowsBuiltIn);
            Assert.Equal(32, b.Image.Sprite!.Texture.Width);
            Assert.True(b.Logo.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void AnUnreadablePhotoLeavesABuiltInPicture()
    {
        using var b = new Backdrop();
        b.File("broken.jpg", "this is not a picture");
        // The ending makes this file a candidate, and only decoding it fails. The warning has to
        // be announced before the call that logs it.
        b.Host.ExpectWarning("Unreadable or oversized image " + Path.Combine(UILoadingRandomBackground.PhotoFolder, "broken.jpg"));
        b.Background.OnLoadStart();
        Assert.True(b.ShowsBuiltIn);
        Assert.False(b.Logo.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The size delta is what the picture needs beyond the canvas. For 400 x 100 on 1920 x 1080, a
    /// is 4, so the width is 4 x 1080 = 4320, which is 2400 more than 1920. For 100 x 400, a is
    /// 0.25 and the height 1920 / 0.25 = 7680, which is 6600 more than 1080. At 960 x 540 the
    /// excess is 1200 pixels, or 2400 units at half scale.
    /// </summary>
    [Theory]
    [InlineData(400, 100, 1920, 1080, 2400f, 0f)] // wider than the screen: grows sideways to a x screen height
    [InlineData(100, 400, 1920, 1080, 0f, 6600f)] // taller: grows upwards to screen width / a
    [InlineData(400, 100, 960, 540, 2400f, 0f)] // in canvas units, at the canvas's half scale
    [InlineData(1600, 900, 1920, 1080, 0f, 0f)] // the screen's own shape fits as it is
    public void ThePhotoCoversTheScreenWithoutDistortion(int w, int h, int screenW, int screenH, float dx, float dy)
    {
        using var b = new Backdrop(width: screenW, height: screenH);
        b.Photo("shot.png", w, h);
        Utils.I!.loadingScreen!.Toggle(true);
        b.Background.OnLoadStart();
        Assert.Equal(dx, b.Image.Rect.SizeDelta.X, 1);
        Assert.Equal(dy, b.Image.Rect.SizeDelta.Y, 1);
        // Brings the layout up to date, so that the screen rectangle read next reflects the new
        // size delta.
        Canvas.ForceUpdateCanvases();
        var r = b.Image.Rect.ScreenRect;
        Assert.Equal((float)w / h, r.Width / r.Height, 2);
        Assert.True(r.Width >= screenW - 0.5f && r.Height >= screenH - 0.5f, r.ToString());
        Assert.Equal(new Vector2(screenW / 2f, screenH / 2f), r.Center);
    }
}
