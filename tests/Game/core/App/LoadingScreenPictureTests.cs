/*
 * Opens a real window, starts the game in it, shows the loading screen and judges captured
 * pictures by the colours of a few pixels. Content and scenes are prepared before the window test
 * starts the game, and the loading screen is reached through Utils.I after that. One test looks at
 * the progress bar, the other writes a photo to the photo folder and expects it behind the logo
 * plate.
 */
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class LoadingScreenPictureTests
{
    /// <summary>
    /// Accepts a yellow to orange tone with some leeway, so slight blending does not matter.
    /// </summary>
    static bool IsBar(Color32 c) => c.R > 200 && c.G > 150 && c.G < 220 && c.B < 90;

    [Fact]
    public void TheLoadingScreenShowsAPictureAndAHalfFullBar()
    {
        using var w = new WindowTest(640, 360);
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(w.Host.Runtime.Scenes);
        w.Start(typeof(GameRun).Assembly);
        var screen = Utils.I!.loadingScreen!;
        screen.Toggle(true);
        screen.GetComponentInChildren<UILoadingRandomBackground>()!.OnLoadStart();
        screen.f = 0.5f;
        var pic = w.Capture("loading-screen", warmupFrames: 30);
        // Picture rows count from the top, so 6 percent above the bottom edge of a 360 high
        // picture is row 360 - 1 - 21 = 338.
        int barY = pic.Height - 1 - (int)(0.06f * pic.Height);
        Assert.True(IsBar(pic.At((int)(0.15f * pic.Width), barY)), "the filled part of the bar");
        // The samples at 15 and 85 percent of the width lie well to either side of the half where
        // the fill ends.
        Assert.False(IsBar(pic.At((int)(0.85f * pic.Width), barY)), "the empty part of the bar");
        Assert.False(pic.IsBlank);
    }

    [Fact]
    public void ThePhotoOfThePlayerShowsWithTheLogo()
    {
        using var w = new WindowTest(640, 360);
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(w.Host.Runtime.Scenes);
        w.Start(typeof(GameRun).Assembly);
        w.Host.Runtime.Scenes.Load("MainMenu");
        Directory.CreateDirectory(UILoadingRandomBackground.PhotoFolder);
        // A wide photo: blue above, green below, so the fitted picture shows both halves.
        const int pw = 400, ph = 100;
        var rgba = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                // Four bytes per pixel, row by row from the top: pixel (0, 50), the first green
                // one, starts at byte 50 × 400 × 4 = 80000.
                int i = (y * pw + x) * 4;
                bool top = y < ph / 2;
                rgba[i] = 30; rgba[i + 1] = (byte)(top ? 60 : 170); rgba[i + 2] = (byte)(top ? 200 : 40); rgba[i + 3] = 255;
            }
        // The photo has to be on disk before OnLoadStart is called below, which chooses the
        // picture to show.
        ImageFiles.Save(Path.Combine(UILoadingRandomBackground.PhotoFolder, "shot.png"), rgba, pw, ph);
        var screen = Utils.I!.loadingScreen!;
        screen.Toggle(true);
        screen.GetComponentInChildren<UILoadingRandomBackground>()!.OnLoadStart();
        var pic = w.Capture("loading-screen-photo", warmupFrames: 5);
        // Rows count downwards, so minus 40 is above the middle. The distance keeps both samples
        // clear of the blended seam between the colours.
        var upper = pic.At(pic.Width / 2, pic.Height / 2 - 40);
        var lower = pic.At(pic.Width / 2, pic.Height / 2 + 40);
        Assert.True(upper.B > 150 && upper.G < 100, "blue upper half: " + upper);
        Assert.True(lower.G > 120 && lower.B < 80, "green lower half: " + lower);
        // The logo plate darkens the top of the picture.
        var logo = pic.At(pic.Width / 2 + 100, (int)(0.13f * pic.Height));
        // The photo's upper half is saved with blue 200, so a value under 120 cannot be the bare
        // photo.
        Assert.True(logo.B < 120, "logo plate over the photo: " + logo);
    }
}
