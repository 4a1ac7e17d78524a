using Apexline.Game.Core;
using Apexline.Game.Online;

namespace Apexline.Game.Race;

/// <summary>
/// On every race scene: when created, takes the first entry for the match's mode and creates its
/// display, its race manager (the online one in an online session) and the mode's playing and
/// results panels. A mode without an entry is logged and creates nothing. Main thread.
/// </summary>
public class SceneLoader : Component
{
    public struct GameModeTemplates
    {
        public GameSettings.GameMode mode;
        public SceneObject? templateModeSP;
        public SceneObject? templateModeMP;
        public SceneObject? templateUI;
        public SceneObject? templateUIPlaying;
        public SceneObject? templateUIGameOver;
    }

    public GameModeTemplates[] templates = [];

    protected override void OnCreated()
    {
        var m = GameSettings.I?.matchSettings.mode ?? GameSettings.GameMode.RaceCircuit;
        foreach (var t in templates)
        {
            // The first entry of the mode is used; the rest are ignored.
            if (t.mode != m) continue;
            Log.Info("GameMode: " + m);
            if (t.templateUI != null) SceneObject.Instantiate(t.templateUI);
            var mode = MP_App.IsMP ? t.templateModeMP : t.templateModeSP;
            if (mode != null) SceneObject.Instantiate(mode);
            if (t.templateUIPlaying != null) UIIngame.I?.playing?.Spawn(t.templateUIPlaying);
            if (t.templateUIGameOver != null) UIIngame.I?.gameOver?.Spawn(t.templateUIGameOver);
            return;
        }
        Log.Info("Couldn't find prefabs for mode: " + m);
    }
}
