using Apexline.Game.Core;

namespace Apexline.Game.Race;

/// <summary>Stand-in: the visible racing line (so far its visibility; its markers come with the racing line, none is placed).</summary>
public class RacingLine : SceneSingleton<RacingLine>
{
    public bool shown = true;

    /// <summary>The AI values the markers are coloured by.</summary>
    public Vehicle.CarAIValues? ai;

    /// <summary>Shows the markers when b is true and the racing-line setting allows it.</summary>
    public void Toggle(bool b) => shown = b && GameSettings.RacingLineEnabled == 0;

    public void SettingsChanged() => Toggle(GameSettings.RacingLineEnabled == 0);

    public void SetupRacingLine(TrackBase t) { }

    public void UpdateRacingLine(CarContainer c) { }
}
