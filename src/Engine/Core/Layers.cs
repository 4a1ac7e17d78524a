namespace Apexline.Engine;

/// <summary>
/// The 32 object layers by name. Layers 0-7 are the engine's own; the game names the rest at start-up.
/// Layer masks are bit sets of layer indices.
/// </summary>
public static class Layers
{
    static readonly string[] Names = new string[32];

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    static Layers()
    {
        Reset();
        RunState.OnNewRun(Reset);
    }

    internal static void Reset()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a layer (8..31 are free for the game).</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        Names[index] = name;
    }

    /// <summary>The layer with this name, or -1 (logged) when there is none.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask of the named layers (unknown names add nothing).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
}
