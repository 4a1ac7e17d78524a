using Apexline.Engine.UI;
using Apexline.Game.Core;
using Apexline.Game.Vehicle;

namespace Apexline.Game.Race;

/// <summary>
/// The in-race display: one panel shown at a time by number (0 waiting, 1 countdown, which shows the
/// playing panel with <see cref="disableDuringCountdown"/> locked, 2 playing, 3 results, 4 pause,
/// 5 replay, 6 photo mode, −1 none). Escape and Enter press the shown panel's key buttons when they
/// are shown and interactable. Main thread.
/// </summary>
public class UIIngame : SceneSingleton<UIIngame>
{
    public SceneObject?[] pnls = [];
    public Selectable[] disableDuringCountdown = [];
    public UIList? waitRanking;
    public UICountdown? countdown;
    public UIIngamePlaying? playing;
    public UIGameOver? gameOver;

    /// <summary>The waiting panel's race description: the layout, then direction, laps, opponents and difficulty.</summary>
    public Text? txtWaitTrack, txtWaitDetails;

    /// <summary>The waiting panel's start button holder.</summary>
    public UIIngamePanelWaiting? waitPanel;

    /// <summary>The car info on the playing panel (hidden at spawn, so not found by a scene search).</summary>
    public UICarInfo? carInfo;

    /// <summary>The driving controls on the playing panel (hidden at spawn, so not found by a scene search).</summary>
    public UIPlayerControls? controls;

    /// <summary>The buttons Escape and Enter press, when shown and interactable.</summary>
    public Button?[] escapeButtons = [], enterButtons = [];

    /// <summary>Registers the display, places the driving controls on the playing panel and gives the game its position icons.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (Utils.I is { rankIcons.Length: 0 } u) u.rankIcons = RaceSprites.RankIcons;
        if (pnls.Length > 2 && pnls[2] is { } playingPanel && Resources.Template(PlayerControlsScreen.Path) is { } t)
        {
            var o = SceneObject.Instantiate(t, playingPanel.Transform);
            if (o.GetComponent<LayoutRect>() is { } r)
            {
                r.AnchorMin = Vector2.Zero;
                r.AnchorMax = Vector2.One;
                StrataUtils.Runtime.UI.FillAnchors(r);
            }
            controls = o.GetComponent<UIPlayerControls>();
            if (controls != null) controls.carInfo = carInfo;
        }
    }

    /// <summary>Shows panel p and hides the others (p 1 shows panel 2 with the countdown's locks); a number without a panel hides all.</summary>
    public void SetPanel(int p)
    {
        foreach (var c in disableDuringCountdown)
            if (IsAlive(c)) c.Interactable = p != 1;
        if (p is 1 or 2 && playing?.ui is { } mode) mode.OnCountdown(p == 1);
        int shown = p == 1 ? 2 : p;
        if (shown == 0) DescribeRace();
        for (int i = 0; i < pnls.Length; i++)
            if (pnls[i] is { } o) o.SetActive(i == shown);
    }

    // The waiting panel names the race: layout, direction, laps, opponents, difficulty.
    void DescribeRace()
    {
        if (GameSettings.I?.matchSettings is not { } m) return;
        string name = Tracks.I is { scenes.Length: > 0 } ? SafeTrackName(m) : "";
        if (txtWaitTrack != null) txtWaitTrack.Content = name;
        if (txtWaitDetails != null)
            txtWaitDetails.Content = (m.reverseTrack ? "Reverse" : "Forward") + "   ·   " + TitleRaceMenu.Count(m.Laps, "lap") + "   ·   "
                + TitleRaceMenu.Count(m.Opponents, "opponent") + "   ·   " + m.difficulty;
    }

    static string SafeTrackName(GameSettings.MatchSettings m)
    {
        var scenes = Tracks.I!.scenes;
        if (m.SceneIndex < 0 || m.SceneIndex >= scenes.Length || scenes[m.SceneIndex].Tracks is not { } tracks || m.TrackIndex < 0 || m.TrackIndex >= tracks.Length) return "";
        return (scenes[m.SceneIndex].Data?.displayName ?? "") + " – " + tracks[m.TrackIndex].displayName;
    }

    /// <summary>The first shown panel's number; −1 (logged) when none is shown.</summary>
    public int GetCurrentPanel()
    {
        for (int i = 0; i < pnls.Length; i++)
            if (pnls[i] is { ActiveSelf: true }) return i;
        Log.Error("no active ui panel");
        return -1;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) PressFirst(escapeButtons);
        else if (Input.GetKeyDown(KeyCode.Return)) PressFirst(enterButtons);
    }

    static void PressFirst(Button?[] buttons)
    {
        foreach (var b in buttons)
        {
            // Only a button the player can see and use answers its key.
            if (b == null || !IsAlive(b) || !b.SceneObject.ActiveInHierarchy || !b.Interactable) continue;
            b.Clicked.Invoke();
            return;
        }
    }
}
