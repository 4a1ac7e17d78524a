using System.Globalization;
using Apexline.Game.Core;

namespace Apexline.Game.Garage;

/// <summary>
/// The checks of the customisation catalog that the game relies on: fonts and backgrounds to pick
/// from, AI looks naming entries that exist, and shared paint jobs below the car-own codes (100 + k).
/// Any thread (reads only).
/// </summary>
public static class CustomizationCheck
{
    /// <summary>Every problem of the catalog, as text; empty when it is sound.</summary>
    public static List<string> Problems(Customization c, IReadOnlyList<Cars.PresetAI> presets, int sharedPaintjobs)
    {
        var p = new List<string>();
        if (c.digitsFonts.Length == 0) p.Add("no race-number fonts");
        if (c.digitBackgrounds.Length == 0) p.Add("no race-number backgrounds");
        if (c.fonts.Length == 0) p.Add("no text-decal fonts");
        if (sharedPaintjobs >= Customization.MaxSharedPaintjobs)
            p.Add(sharedPaintjobs.ToString(CultureInfo.InvariantCulture) + " shared paint jobs (codes from " + Customization.MaxSharedPaintjobs + " name a car's own)");
        for (int i = 0; i < presets.Count; i++) PresetProblems(c, presets[i], i, p);
        return p;
    }

    static void PresetProblems(Customization c, Cars.PresetAI a, int i, List<string> p)
    {
        string who = "AI look " + i.ToString(CultureInfo.InvariantCulture) + " (" + a.name + ")";
        if (a.paintStyle < 0 || a.paintStyle >= c.paintPresets.Length) p.Add(who + " names paint preset " + a.paintStyle);
        if (a.decalSet < -1 || a.decalSet >= c.decalSets.Length) p.Add(who + " names decal set " + a.decalSet);
        if (a.digitsFont < 0 || a.digitsFont >= c.digitsFonts.Length) p.Add(who + " names race-number font " + a.digitsFont);
        if (a.digitsBG < 0 || a.digitsBG >= c.digitBackgrounds.Length) p.Add(who + " names race-number background " + a.digitsBG);
    }
}
