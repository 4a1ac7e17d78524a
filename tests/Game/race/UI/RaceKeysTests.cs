/*
 * Walks one race through its states and presses Escape and Enter in each, to show which key acts
 * where. Seen sums up state, panel and time scale, so a key without a button must leave all three
 * unchanged. The presses build on one another, and the race is run twice because the results have
 * two ways out: Enter restarts, Escape returns to the menu.
 */
using Apexline.Game.Core;
using Apexline.Game.Race;
using Apexline.TestSupport;

namespace Apexline.Tests.Game.Race.UI;

/// <summary>Escape and Enter in a race press only the shown, usable key buttons of the panel on screen.</summary>
public sealed class RaceKeysTests
{
    [Fact]
    public void EscapeAndEnterAnswerOnlyWhereTheirButtonIsShownAndUsable()
    {
        // The host comes in a tuple with the input, so it is disposed through the using block
        // below instead of a using declaration.
        var (t, input) = RaceScenes.Host();
        using (t)
        {
            var m = (GameManagerRaceCircuit)RaceScenes.Launch(t, RaceScenes.Quick(laps: 1, opponents: 2), 9);
            var ui = UIIngame.I!;
            (GameManagerBase.Gamestate, int, float) Seen() => (m.state, ui.GetCurrentPanel(), Time.TimeScale);

            RaceScenes.PressEscape(t, input);
            Assert.True((GameManagerBase.Gamestate.Waiting, 0, 1f) == Seen(), "waiting: Escape has no button: " + Seen());
            RaceScenes.PressEnter(t, input);
            Assert.True((GameManagerBase.Gamestate.Countdown, 2, 1f) == Seen(), "waiting: Enter starts: " + Seen());
            // The countdown already shows the playing panel, whose pause button is there but not
            // interactable, so nothing may change.
            RaceScenes.PressEscape(t, input);
            Assert.True((GameManagerBase.Gamestate.Countdown, 2, 1f) == Seen(), "countdown: the pause is locked: " + Seen());
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400));
            RaceScenes.PressEscape(t, input);
            Assert.True((GameManagerBase.Gamestate.Playing, 4, 0f) == Seen(), "playing: Escape pauses: " + Seen());
            RaceScenes.PressEnter(t, input);
            Assert.True((GameManagerBase.Gamestate.Playing, 4, 0f) == Seen(), "paused: Enter has no button: " + Seen());
            RaceScenes.PressEscape(t, input);
            Assert.True((GameManagerBase.Gamestate.Playing, 2, 1f) == Seen(), "paused: Escape continues: " + Seen());
            m.FinishCar(m.PlayerCar.prog!);
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.GameOver, 10));
            RaceScenes.PressEnter(t, input);
            // Requiring a manager other than m proves that a new race was built, and Started that
            // it is ready for keys.
            Assert.True(t.RunUntil(() => GameManagerBase.I is { Started: true, state: GameManagerBase.Gamestate.Waiting } g && g != m, 1200), "results: Enter restarts the race");
            // The later waits read m through their lambdas, so it must point to the new race. The
            // variable ui still holds the old race's screen, so Seen is not used from here on.
            m = (GameManagerRaceCircuit)GameManagerBase.I!;
            RaceScenes.PressEnter(t, input);
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.Playing, 400));
            m.FinishCar(m.PlayerCar.prog!);
            Assert.True(t.RunUntil(() => m.state == GameManagerBase.Gamestate.GameOver, 10));
            RaceScenes.PressEscape(t, input);
            Assert.True(t.RunUntil(() => Utils.GetSceneName() == Utils.MainMenuScene, 600), "results: Escape goes to the menu");
        }
    }
}
