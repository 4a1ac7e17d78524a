namespace Apexline.Engine;

/// <summary>
/// A tree of mixer groups under "Master", each with a volume in decibels, and named parameters
/// exposed to code that set a group's volume. -80 dB and below is silence; 0 dB leaves the sound as
/// it is. Sources route to a group (<see cref="AudioSource.OutputGroup"/>); no group means Master.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;
    public const float MaxDb = 20f;

    readonly List<AudioMixerGroup> groups = new();
    readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under a parent (Master when none).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("the parent belongs to another mixer", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    /// <summary>The first group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    /// <summary>Exposes a group's volume under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group) => exposed[parameter] = group;

    /// <summary>Sets an exposed parameter (dB); false when the mixer has no such parameter or the value is not a number.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!exposed.TryGetValue(parameter, out var g) || float.IsNaN(db)) return false;
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (exposed.TryGetValue(parameter, out var g))
        {
            db = g.VolumeDb;
            return true;
        }
        db = 0f;
        return false;
    }

    /// <summary>Returns an exposed parameter to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    /// <summary>Linear gain of a level in decibels (0 at -80 dB or below).</summary>
    public static float DbToLinear(float db) => db <= SilentDb || float.IsNaN(db) ? 0f : MathF.Pow(10f, MathF.Min(db, MaxDb) / 20f);

    /// <summary>Decibels of a linear gain (-80 for silence).</summary>
    public static float LinearToDb(float gain) => gain <= 1e-4f || !float.IsFinite(gain) ? SilentDb : MathF.Max(SilentDb, 20f * MathF.Log10(gain));
}

/// <summary>A group of a mixer: its volume (dB) scales every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    float db;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels, -80 (silent) to 20.</summary>
    public float VolumeDb
    {
        get => db;
        set => db = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMixer.SilentDb, AudioMixer.MaxDb);
    }

    public bool Mute { get; set; }

    /// <summary>Linear gain of this group and its parents.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var x = this; x != null; x = x.Parent)
            {
                if (x.Mute) return 0f;
                g *= AudioMixer.DbToLinear(x.db);
            }
            return g;
        }
    }

    public override string ToString() => Name;
}
