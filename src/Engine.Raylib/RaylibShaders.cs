using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>One compiled shader variant with the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderVariant
{
    public Shader Shader;
    public string Key = "";
    public bool Transparent;

    /// <summary>Pass in which the frame's lighting uniforms were last set.</summary>
    public int PassStamp = -1;

    public int ViewPos, FogParams, FogRange, FogColor, SkyZenith, SkyHorizon, SkyGround;
    public int BaseST, DecalST, EmissionST, Surface, EmissionColor, EmissionOffset;
    public int SunDir, SunColor, AmbientIntensity, LightVP, ShadowParams, ReflectionParams;
    public int PointCount, PointPosRange, PointColor;

    public int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    internal void Resolve()
    {
        // Samplers of the material map slots that raylib binds by index when drawing a mesh.
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Loc("texture0");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("texture1");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Loc("texture2");
        Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Loc("shadowMap");
        Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Loc("reflectionMap");
        // Raylib's instanced draw feeds the per-instance matrices to the attribute in the model-matrix slot.
        int inst = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (inst >= 0) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = inst;
        ViewPos = Loc("viewPos"); FogParams = Loc("fogParams"); FogRange = Loc("fogRange"); FogColor = Loc("fogColor");
        SkyZenith = Loc("skyZenith"); SkyHorizon = Loc("skyHorizon"); SkyGround = Loc("skyGround");
        BaseST = Loc("baseST"); DecalST = Loc("decalST"); EmissionST = Loc("emissionST"); Surface = Loc("surface");
        EmissionColor = Loc("emissionColor"); EmissionOffset = Loc("emissionOffset");
        SunDir = Loc("sunDir"); SunColor = Loc("sunColor"); AmbientIntensity = Loc("ambientIntensity");
        LightVP = Loc("lightVP"); ShadowParams = Loc("shadowParams"); ReflectionParams = Loc("reflectionParams");
        PointCount = Loc("pointCount"); PointPosRange = Loc("pointPosRange"); PointColor = Loc("pointColor");
    }

    public void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, type);
    }
}

/// <summary>
/// Compiles shader variants on first use and keeps them: a variant is a shader name plus the
/// keywords that shader understands (others are ignored, so they do not multiply variants). A
/// variant that fails to compile is logged with the compiler's message and replaced by the plain
/// unlit shader for good.
/// </summary>
internal sealed unsafe class RaylibShaders : IDisposable
{
    static readonly string[] LitKeywords = ["_EMISSION", "_DECAL", "_CLEARCOAT", "_RECEIVE_SHADOWS_OFF"];
    static readonly string[] UnlitKeywords = ["_EMISSION"];

    readonly Dictionary<string, ShaderVariant> variants = new(StringComparer.Ordinal);
    readonly ConditionalWeakTable<Material, MaterialShaders> perMaterial = new();
    readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    readonly List<string> scratch = new();

    sealed class MaterialShaders
    {
        public int Version = -1;
        public string Shader = "";
        public ShaderVariant? Plain, Instanced;
    }

    /// <summary>The variant a material draws with (cached per material until its keywords or shader change).</summary>
    public ShaderVariant ForMaterial(Material m, bool instanced)
    {
        var ms = perMaterial.GetOrCreateValue(m);
        if (ms.Version != m.Version || ms.Shader != m.Shader)
        {
            ms.Version = m.Version;
            ms.Shader = m.Shader;
            ms.Plain = ms.Instanced = null;
        }
        if (instanced) return ms.Instanced ??= Resolve(m.Shader, m.Keywords, true, m.Name);
        return ms.Plain ??= Resolve(m.Shader, m.Keywords, false, m.Name);
    }

    ShaderVariant Resolve(string name, IReadOnlyCollection<string> keywords, bool instanced, string materialName)
    {
        string vs, fs;
        IReadOnlyList<string> known;
        bool transparent = false;
        var custom = ShaderLibrary.Find(name);
        if (custom != null)
        {
            vs = custom.Vertex; fs = custom.Fragment; known = custom.Keywords; transparent = custom.Transparent;
        }
        else
        {
            switch (name)
            {
                case "Lit": case "Lit/Transparent": vs = ShaderSources.SceneVertex; fs = ShaderSources.LitFragment; known = LitKeywords; break;
                case "Unlit": case "Unlit/Transparent": vs = ShaderSources.SceneVertex; fs = ShaderSources.UnlitFragment; known = UnlitKeywords; break;
                default:
                    if (warnedUnknown.Add(name)) Log.Warning("Unknown shader '" + name + "' (material " + materialName + "): drawn with the plain shader");
                    return Builtin("Unlit", [], instanced, false);
            }
            transparent = name.EndsWith("/Transparent", StringComparison.Ordinal);
        }
        scratch.Clear();
        foreach (var k in known) if (keywords.Contains(k)) scratch.Add(k);
        if (transparent) scratch.Add("TRANSPARENT");
        if (instanced) scratch.Add("INSTANCED");
        string key = name + "|" + string.Join(",", scratch);
        if (variants.TryGetValue(key, out var v)) return v;
        v = Compile(key, vs, fs, scratch);
        if (v == null)
        {
            Log.Error("Shader '" + key + "' failed to compile (material " + materialName + "): using the plain shader");
            v = name == "Unlit" && scratch.Count == 0 ? DefaultShader(key) : Builtin("Unlit", [], instanced, transparent);
        }
        else v.Transparent = transparent;
        variants[key] = v;
        return v;
    }

    /// <summary>A built-in or internal shader by name with defines.</summary>
    public ShaderVariant Builtin(string name, string[] defines, bool instanced, bool transparent)
    {
        var d = new List<string>(defines);
        if (transparent) d.Add("TRANSPARENT");
        if (instanced) d.Add("INSTANCED");
        string key = "#" + name + "|" + string.Join(",", d);
        if (variants.TryGetValue(key, out var v)) return v;
        var (vs, fs) = name switch
        {
            "Lit" => (ShaderSources.SceneVertex, ShaderSources.LitFragment),
            "Unlit" => (ShaderSources.SceneVertex, ShaderSources.UnlitFragment),
            "Depth" => (ShaderSources.SceneVertex, ShaderSources.DepthFragment),
            "Particles" => (ShaderSources.ParticleVertex, ShaderSources.ParticleFragment),
            "Sky" => (ShaderSources.ParticleVertex, ShaderSources.SkyFragment),
            "BloomPrefilter" => (ShaderSources.ParticleVertex, ShaderSources.BloomPrefilterFragment),
            "Blur" => (ShaderSources.ParticleVertex, ShaderSources.BlurFragment),
            "Composite" => (ShaderSources.ParticleVertex, ShaderSources.CompositeFragment),
            "Fxaa" => (ShaderSources.ParticleVertex, ShaderSources.FxaaFragment),
            _ => throw new ArgumentException(name),
        };
        v = Compile(key, vs, fs, d);
        if (v == null)
        {
            Log.Error("Built-in shader '" + key + "' failed to compile: using raylib's default shader");
            v = DefaultShader(key);
        }
        v.Transparent = transparent;
        variants[key] = v;
        return v;
    }

    ShaderVariant DefaultShader(string key)
    {
        var s = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        return new ShaderVariant { Shader = s, Key = key + " (default)" };
    }

    ShaderVariant? Compile(string key, string vs, string fs, List<string> defines)
    {
        string head = ShaderSources.Version + string.Concat(defines.Select(d => "#define " + d + "\n"));
        RaylibLog.BeginWatch();
        var shader = Raylib.LoadShaderFromMemory(head + StripVersion(vs), head + StripVersion(fs));
        var problem = RaylibLog.EndWatch();
        if (problem != null || shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
            Log.Error("Shader '" + key + "': " + (problem ?? "not compiled"));
            return null;
        }
        var v = new ShaderVariant { Shader = shader, Key = key };
        v.Resolve();
        return v;
    }

    static string StripVersion(string src)
    {
        var t = src.TrimStart();
        if (!t.StartsWith("#version", StringComparison.Ordinal)) return src;
        int nl = t.IndexOf('\n');
        return nl < 0 ? "" : t[(nl + 1)..];
    }

    /// <summary>Variants compiled so far (tests check that a keyword selects another one).</summary>
    public int VariantCount => variants.Count;

    public IEnumerable<string> VariantKeys => variants.Keys;

    public void Dispose()
    {
        // A fallback variant stands under several keys: unload each shader once.
        foreach (var v in variants.Values.Distinct())
            if (v.Shader.Id != Rlgl.GetShaderIdDefault() && v.Shader.Id != 0) Raylib.UnloadShader(v.Shader);
        variants.Clear();
    }
}

/// <summary>
/// Raylib's log routed into ours (warnings and errors), and a watch that collects the compiler's
/// complaints while a shader compiles.
/// </summary>
internal static unsafe class RaylibLog
{
    static bool installed, watching;
    static string? watched;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    public static void BeginWatch()
    {
        watching = true;
        watched = null;
    }

    /// <summary>The first compile or link failure seen since <see cref="BeginWatch"/>, or null.</summary>
    public static string? EndWatch()
    {
        watching = false;
        var w = watched;
        watched = null;
        return w;
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, void* args);

    /// <summary>
    /// The message with its arguments filled in. The argument list may be read only once, so on
    /// x64 Linux it is copied first (what va_copy does: the list is a 24-byte record there); elsewhere
    /// the message is given without its arguments.
    /// </summary>
    static string Format(sbyte* text, sbyte* args)
    {
        string raw = Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || args == null) return raw;
        byte* copy = stackalloc byte[24];
        Buffer.MemoryCopy(args, copy, 24, 24);
        int n = VsnPrintf(null, 0, text, copy);
        if (n <= 0) return raw;
        n = Math.Min(n, 16384);
        var buf = new byte[n + 1];
        fixed (byte* b = buf) VsnPrintf(b, (nuint)buf.Length, text, args);
        return System.Text.Encoding.UTF8.GetString(buf, 0, n);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string msg = Format(text, args);
        if (watching && (msg.Contains("compile", StringComparison.OrdinalIgnoreCase) || msg.Contains("link", StringComparison.OrdinalIgnoreCase) || msg.Contains("error", StringComparison.OrdinalIgnoreCase)))
            watched = watched == null ? msg : watched + " | " + msg;
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + msg);
        else Log.Warning("raylib: " + msg);
    }
}
