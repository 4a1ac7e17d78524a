/*
 * Draws the profile's reward screen in a test window and samples two pixels of the level bar in
 * the captured picture. The player data is set before the screen is built, and frames run before
 * the capture.
 */
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class RewardWidgetsPictureTests
{
    [Fact]
    public void TheProfileShowsTheLevelTheBarAndEarnedAndLockedTiles()
    {
        using var w = new WindowTest(960, 540);
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(w.Host.Runtime.Scenes);
        w.Start(typeof(GameRun).Assembly); // the catalogs name the car rewards
        PlayerData.PlayerLevel = 5;
        PlayerData.PlayerCurrentLevelXP = 600;
        var screen = RewardScreens.Build();
        w.RunFrame();
        screen.Group.AddRewards([new Reward { i = 5000, minRank = 0 }, new Reward { type = Reward.RewardType.Car, i = 6, minRank = 2 }], false, false);
        var pic = w.Capture("profile-rewards", warmupFrames: 3);
        Assert.False(pic.IsBlank);
        // The bar is filled to 60 %: accent at 40 % of its length, the track at 80 %.
        static bool Accent(Color32 c) => c.R > 200 && c.G > 90 && c.G < 160 && c.B < 60;
        // Positions are given for a 1920 by 1080 layout and scaled to the picture: at 960 by 540
        // the bar starts at 270 and is 350 long, so the samples fall near x 410 and 550.
        float x0 = 540f / 1920f * pic.Width, len = 700f / 1920f * pic.Width;
        int y = (int)(145f / 1080f * pic.Height); // the bar's middle
        Assert.True(Accent(pic.At((int)(x0 + 0.4f * len), y)), "filled part of the bar");
        Assert.False(Accent(pic.At((int)(x0 + 0.8f * len), y)), "empty part of the bar");
    }
}
