using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.Game.Vehicle;

namespace Apexline.Tests.Game.Vehicle.AI;

/// <summary>A 30-car quick race of AI cars in the window (the player's car under the AI): the start, a queue into a bend and an overtake, as the player sees them.</summary>
public class AIRacePictureTests
{
    [Fact]
    public void AIsFillTheGridQueueAndOvertake()
    {
        using var w = new WindowTest(1280, 720);
        GameBoot.PrepareContent();
        GameBoot.RegisterScenes(w.Host.Runtime.Scenes);
        w.Start(typeof(GameRun).Assembly);
        for (int i = 0; i < 600 && Utils.GetSceneName() != Utils.MainMenuScene; i++) w.RunFrame();
        CarPlayer.autodrive = true;
        EngineRandom.InitState(11);
        RaceLaunch.Start(new RaceLaunch.Request(GameSettings.GameMode.RaceCircuit, 0, 0, 1, 29));
        for (int i = 0; i < 1200 && GameManagerBase.I is not { Started: true }; i++) w.RunFrame();
        var m = GameManagerBase.I!;
        Assert.Equal(30, GameManagerBase.cars.Count);
        m.StartCountdown();
        for (int i = 0; i < 400 && m.state != GameManagerBase.Gamestate.Playing; i++) w.RunFrame();
        w.RunFrames(90);
        Assert.False(w.Capture("ai-race-start", warmupFrames: 1).IsBlank);
        Assert.All(GameManagerBase.cars, c => Assert.True(c.comp.aiController!.state is AIController.AIState.RaceStart or AIController.AIState.Racing or AIController.AIState.Overtaking, c.comp.aiController.state.ToString()));
        w.RunFrames(400);
        w.Capture("ai-race-queue", warmupFrames: 1);
        var prog = m.PlayerCar.prog!;
        int rank = prog.currentRank;
        bool passed = false;
        for (int i = 0; i < 1200 && !passed; i++)
        {
            w.RunFrame();
            passed = prog.currentRank < rank;
            rank = Math.Min(rank, prog.currentRank);
        }
        w.RunFrames(15);
        w.Capture("ai-race-overtake", warmupFrames: 1);
        // The player's car passes someone within that minute or so of the first lap (the picture shows it).
        Assert.True(passed, "the player's AI passed nobody");
        Assert.True(GameManagerBase.cars.Count(c => c.comp.vehicle!.velocityForwardKMH > 40f) > 20, "the field is racing");
    }
}
