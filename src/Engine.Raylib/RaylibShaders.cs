using System.Runtime.InteropServices;
using Raylib_cs;

namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// Switches of a camera pass, of the material (a base texture, both faces) and of the mesh (vertex
/// colours) that pick a shader variant at compile time. The software rasteriser runs both sides of every branch, so work a setting turns
/// off (shadows, a probe, point lights, fog, an absent texture) must be left out of the variant,
/// not skipped by a uniform.
/// </summary>
[Flags]
internal enum PassFeatures
{
    None = 0,
    Shadows = 1,
    Probe = 2,
    PointLights = 4,
    FogLinear = 8,
    FogExp = 16,
    FogExp2 = 24,
    FogMask = 24,
    Instanced = 32,
    BaseMap = 64,
    DoubleSided = 128,
    VertexColors = 256,
    /// <summary>Shadow edges filtered over four lookups (the quality level's soft shadows), else one.</summary>
    SoftShadows = 512,
    ShadowMask = Shadows | SoftShadows,
}

/// <summary>One compiled shader variant with the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderVariant
{
    /// <summary>Texture units of the samplers, fixed for every scene shader.</summary>
    public const int UnitBase = 0, UnitDecal = 1, UnitEmission = 2, UnitShadow = 3, UnitReflection = 4, Units = 5;

    static int nextId;

    public Shader Shader;
    public string Key = "";
    public bool Transparent;

    /// <summary>A built-in scene shader, whose instanced variant reads the material values per instance.</summary>
    public bool Instancable;

    /// <summary>Small number for sorting draws by variant.</summary>
    public readonly int Id = ++nextId;

    /// <summary>Pass in which the frame's lighting uniforms were last set.</summary>
    public int PassStamp = -1;

    /// <summary>The material (and its version) whose values the uniforms hold, so repeated draws skip them.</summary>
    public object? BoundMaterial;
    public int BoundVersion = -1;
    public int BoundReceive = -1;

    public int ViewPos, FogParams, FogRange, FogColor, SkyZenith, SkyHorizon, SkyGround;
    public int BaseST, DecalST, EmissionST, Surface, Specular, EmissionColor, EmissionOffset, ColDiffuse;
    public int SunDir, SunToward, SunColor, AmbientIntensity, LightVP, ShadowParams, ReflectionParams;
    public int PointCount, PointPosRange, PointColor;
    public int MatModel, MatNormal, MatView, MatProjection, Mvp;

    /// <summary>Which texture units the variant samples (an unused sampler is compiled away).</summary>
    public readonly bool[] UsesUnit = new bool[Units];

    readonly Dictionary<string, int> named = new(StringComparer.Ordinal);

    /// <summary>A uniform's location by name, looked up in the driver once.</summary>
    public int Loc(string name)
    {
        if (!named.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            named[name] = loc;
        }
        return loc;
    }

    internal void Resolve()
    {
        // Samplers of the material map slots that raylib binds by index when it draws a mesh itself
        // (particles and lines); scene meshes are drawn by the renderer on the fixed units below.
        Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = Loc("texture0");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("texture1");
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Loc("texture2");
        Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Loc("shadowMap");
        Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = Loc("reflectionMap");
        ViewPos = Loc("viewPos"); FogParams = Loc("fogParams"); FogRange = Loc("fogRange"); FogColor = Loc("fogColor");
        SkyZenith = Loc("skyZenith"); SkyHorizon = Loc("skyHorizon"); SkyGround = Loc("skyGround");
        BaseST = Loc("baseST"); DecalST = Loc("decalST"); EmissionST = Loc("emissionST"); Surface = Loc("surface"); Specular = Loc("specular");
        EmissionColor = Loc("emissionColor"); EmissionOffset = Loc("emissionOffset"); ColDiffuse = Loc("colDiffuse");
        SunDir = Loc("sunDir"); SunToward = Loc("sunToward"); SunColor = Loc("sunColor"); AmbientIntensity = Loc("ambientIntensity");
        LightVP = Loc("lightVP"); ShadowParams = Loc("shadowParams"); ReflectionParams = Loc("reflectionParams");
        PointCount = Loc("pointCount"); PointPosRange = Loc("pointPosRange"); PointColor = Loc("pointColor");
        MatModel = Loc("matModel"); MatNormal = Loc("matNormal"); MatView = Loc("matView"); MatProjection = Loc("matProjection"); Mvp = Loc("mvp");
        // Each sampler gets its own unit once; draws then only bind textures that changed.
        ReadOnlySpan<string> samplers = ["texture0", "texture1", "texture2", "shadowMap", "reflectionMap"];
        Rlgl.EnableShader(Shader.Id);
        for (int u = 0; u < Units; u++)
        {
            int loc = Loc(samplers[u]);
            UsesUnit[u] = loc >= 0;
            if (loc >= 0) Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.DisableShader();
    }

    public void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &value, type);
    }

    /// <summary>Sets a uniform of the bound program (no program switch).</summary>
    public static void SetBound<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &value, (int)type, 1);
    }
}

/// <summary>
/// Compiles shader variants on first use and keeps them: a variant is a shader name plus the
/// keywords that shader understands (others are ignored, so they do not multiply variants) plus,
/// for the built-in scene shaders, the pass's switches. A variant that fails to compile is logged
/// with the compiler's message and replaced by the plain unlit shader for good.
/// </summary>
internal sealed unsafe class RaylibShaders : IDisposable
{
    static readonly string[] LitKeywords = ["_EMISSION", "_DECAL", "_CLEARCOAT"];
    static readonly string[] UnlitKeywords = ["_EMISSION"];

    readonly Dictionary<string, ShaderVariant> variants = new(StringComparer.Ordinal);
    readonly Dictionary<(string, PassFeatures, bool), ShaderVariant> builtins = new();
    readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    readonly List<string> scratch = new();

    /// <summary>The variants one material has drawn with, by pass switches (until its shader or keywords change).</summary>
    internal sealed class MaterialShaders
    {
        public int VariantVersion = -1;
        public readonly Dictionary<PassFeatures, ShaderVariant> ByFeatures = new();
    }

    /// <summary>
    /// The variant a material draws with under a pass's switches (and <see cref="PassFeatures.VertexColors"/>
    /// for a mesh with colours). The material's own "_RECEIVE_SHADOWS_OFF" keyword drops the shadow switch.
    /// </summary>
    public ShaderVariant ForMaterial(Material m, PassFeatures features)
    {
        if (m.BackendData is not MaterialBackend mb) m.BackendData = mb = new MaterialBackend();
        var ms = mb.Shaders;
        if (ms.VariantVersion != m.VariantVersion)
        {
            ms.VariantVersion = m.VariantVersion;
            ms.ByFeatures.Clear();
        }
        if ((features & PassFeatures.Shadows) != 0 && m.IsKeywordEnabled("_RECEIVE_SHADOWS_OFF")) features &= ~PassFeatures.ShadowMask;
        if (m.MainTexture != null || m.MainRenderTexture != null) features |= PassFeatures.BaseMap;
        if (m.DoubleSided) features |= PassFeatures.DoubleSided;
        if (!ms.ByFeatures.TryGetValue(features, out var v)) ms.ByFeatures[features] = v = Resolve(m.Shader, m.Keywords, features, m.Name);
        return v;
    }

    ShaderVariant Resolve(string name, IReadOnlyCollection<string> keywords, PassFeatures features, string materialName)
    {
        bool instanced = (features & PassFeatures.Instanced) != 0;
        string vs, fs;
        IReadOnlyList<string> known;
        bool transparent = false, builtIn = true;
        var custom = ShaderLibrary.Find(name);
        if (custom != null)
        {
            vs = custom.Vertex; fs = custom.Fragment; known = custom.Keywords; transparent = custom.Transparent;
            builtIn = false;
        }
        else
        {
            switch (name)
            {
                case "Lit": case "Lit/Transparent": vs = ShaderSources.SceneVertex; fs = ShaderSources.LitFragment; known = LitKeywords; break;
                case "Unlit": case "Unlit/Transparent":
                    vs = ShaderSources.SceneVertex; fs = ShaderSources.UnlitFragment; known = UnlitKeywords;
                    features &= PassFeatures.FogMask | PassFeatures.Instanced | PassFeatures.BaseMap | PassFeatures.VertexColors; // unlit ignores lights
                    break;
                default:
                    if (warnedUnknown.Add(name)) Log.Warning("Unknown shader '" + name + "' (material " + materialName + "): drawn with the plain shader");
                    return Builtin("Unlit", features & (PassFeatures.FogMask | PassFeatures.Instanced), false);
            }
            transparent = name.EndsWith("/Transparent", StringComparison.Ordinal);
        }
        scratch.Clear();
        foreach (var k in known) if (keywords.Contains(k)) scratch.Add(k);
        if (builtIn) AddFeatureDefines(scratch, features);
        else if (instanced) scratch.Add("INSTANCED");
        if (transparent) scratch.Add("TRANSPARENT");
        string key = name + "|" + string.Join(",", scratch);
        if (variants.TryGetValue(key, out var v)) return v;
        v = Compile(key, vs, fs, scratch);
        if (v == null)
        {
            Log.Error("Shader '" + key + "' failed to compile (material " + materialName + "): using the plain shader");
            v = name == "Unlit" && scratch.Count == 0 ? DefaultShader(key) : Builtin("Unlit", features & PassFeatures.Instanced, transparent);
        }
        else
        {
            v.Transparent = transparent;
            v.Instancable = builtIn;
        }
        variants[key] = v;
        return v;
    }

    static void AddFeatureDefines(List<string> into, PassFeatures f)
    {
        if ((f & PassFeatures.Shadows) != 0) into.Add("SHADOWS");
        if ((f & PassFeatures.ShadowMask) == PassFeatures.ShadowMask) into.Add("SOFT_SHADOWS");
        if ((f & PassFeatures.Probe) != 0) into.Add("REFLECTION_PROBE");
        if ((f & PassFeatures.PointLights) != 0) into.Add("POINT_LIGHTS");
        switch (f & PassFeatures.FogMask)
        {
            case PassFeatures.FogLinear: into.Add("FOG_LINEAR"); break;
            case PassFeatures.FogExp: into.Add("FOG_EXP"); break;
            case PassFeatures.FogExp2: into.Add("FOG_EXP2"); break;
        }
        if ((f & PassFeatures.Instanced) != 0) into.Add("INSTANCED");
        if ((f & PassFeatures.BaseMap) != 0) into.Add("BASE_MAP");
        if ((f & PassFeatures.DoubleSided) != 0) into.Add("DOUBLE_SIDED");
        if ((f & PassFeatures.VertexColors) != 0) into.Add("VERTEX_COLOR");
    }

    /// <summary>A built-in or internal shader by name with the pass switches it understands (kept after the first call).</summary>
    public ShaderVariant Builtin(string name, PassFeatures features, bool transparent)
    {
        if (builtins.TryGetValue((name, features, transparent), out var v)) return v;
        var d = new List<string>();
        AddFeatureDefines(d, features);
        if (transparent) d.Add("TRANSPARENT");
        if (name == "Particles" && (features & PassFeatures.BaseMap) == 0) d.Add("SOFT_DOT");
        string key = "#" + name + "|" + string.Join(",", d);
        if (!variants.TryGetValue(key, out v))
        {
            var (vs, fs) = name switch
            {
                "Lit" => (ShaderSources.SceneVertex, ShaderSources.LitFragment),
                "Unlit" => (ShaderSources.SceneVertex, ShaderSources.UnlitFragment),
                "Depth" => (ShaderSources.DepthVertex, ShaderSources.DepthFragment),
                "Particles" or "Lines" => (ShaderSources.BillboardVertex, ShaderSources.ParticleFragment),
                "Sky" => (ShaderSources.SkyVertex, ShaderSources.SkyFragment),
                "BloomPrefilter" => (ShaderSources.ParticleVertex, ShaderSources.BloomPrefilterFragment),
                "Blur" => (ShaderSources.ParticleVertex, ShaderSources.BlurFragment),
                "Composite" => (ShaderSources.ParticleVertex, ShaderSources.CompositeFragment),
                "Fxaa" => (ShaderSources.ParticleVertex, ShaderSources.FxaaFragment),
                "Blit" => (ShaderSources.ParticleVertex, ShaderSources.BlitFragment),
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
        }
        builtins[(name, features, transparent)] = v;
        return v;
    }

    ShaderVariant DefaultShader(string key)
    {
        var s = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        var v = new ShaderVariant { Shader = s, Key = key + " (default)" };
        v.Resolve();
        return v;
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
        builtins.Clear();
    }

    /// <summary>What the renderer keeps on a material: its variants and its values packed for the shaders.</summary>
    internal sealed class MaterialBackend
    {
        public readonly MaterialShaders Shaders = new();
        public readonly MaterialValues Values = new();
    }
}

/// <summary>
/// A material's values as the shaders take them, re-read only when the material changed. The shared
/// part (textures, their placement, faces) decides which materials may draw in one instanced call;
/// the rest (colour, surface, emission colour) travels per instance.
/// </summary>
internal sealed class MaterialValues
{
    static int nextId;
    public readonly int Id = ++nextId;
    public int Version = -1;
    public System.Numerics.Vector4 Color, Surface, Specular, EmissionColor, BaseST, DecalST, EmissionST, EmissionOffset;
    public Texture? Main, Decal, Emission;
    /// <summary>A render texture in place of <see cref="Main"/>.</summary>
    public RenderTexture? MainTarget;
    public bool DoubleSided;

    /// <summary>Hash of the shared part: materials that differ in it never share an instanced draw.</summary>
    public int SharedHash;

    public static MaterialValues Of(Material m)
    {
        if (m.BackendData is not RaylibShaders.MaterialBackend mb) m.BackendData = mb = new RaylibShaders.MaterialBackend();
        var v = mb.Values;
        if (v.Version == m.Version) return v;
        v.Version = m.Version;
        // Quantised like a byte colour, as raylib's own colour uniform was.
        var c = m.Color;
        v.Color = new System.Numerics.Vector4(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A)) / 255f;
        v.Surface = System.Numerics.Vector4.Clamp(new(m.GetFloat("_Metallic"), m.GetFloat("_Smoothness", 0.5f), m.GetFloat("_ClearCoatMask", 1f), m.GetFloat("_ClearCoatSmoothness", 0.95f)), System.Numerics.Vector4.Zero, System.Numerics.Vector4.One);
        // The highlights' sharpness from the smoothness, once per material instead of per pixel.
        float power = MathF.Pow(2f, 10f * v.Surface.Y + 1f), ccPower = MathF.Pow(2f, 10f * v.Surface.W + 1f);
        v.Specular = new System.Numerics.Vector4(power, (power + 8f) / 25f, ccPower, (ccPower + 8f) / 25f);
        v.EmissionColor = m.GetColor("_EmissionColor", Engine.Color.Black).ToVector4();
        v.BaseST = m.ST(Material.BaseMap);
        v.MainTarget = m.MainRenderTexture;
        // A render texture's rows are stored bottom first, a texture's top first: flip v to show it the same way up.
        if (v.MainTarget != null) v.BaseST = new System.Numerics.Vector4(v.BaseST.X, -v.BaseST.Y, v.BaseST.Z, 1f - v.BaseST.W);
        v.DecalST = m.ST("Texture_Decal");
        v.EmissionST = m.ST("_EmissionMap");
        v.EmissionOffset = m.GetVector("EmissionOffset");
        v.Main = m.MainTexture;
        v.Decal = m.GetTexture("Texture_Decal");
        v.Emission = m.GetTexture("_EmissionMap");
        v.DoubleSided = m.DoubleSided;
        v.SharedHash = HashCode.Combine(HashCode.Combine(v.Main, v.MainTarget, v.Decal, v.Emission, v.DoubleSided), v.BaseST, v.DecalST, v.EmissionST, v.EmissionOffset);
        return v;
    }

    /// <summary>Whether two materials' shared parts match (they may then be drawn as instances of one call).</summary>
    public bool SharesWith(MaterialValues o) =>
        ReferenceEquals(this, o) || (SharedHash == o.SharedHash && ReferenceEquals(Main, o.Main) && ReferenceEquals(MainTarget, o.MainTarget) && ReferenceEquals(Decal, o.Decal) && ReferenceEquals(Emission, o.Emission)
            && DoubleSided == o.DoubleSided && BaseST == o.BaseST && DecalST == o.DecalST && EmissionST == o.EmissionST && EmissionOffset == o.EmissionOffset);
}

/// <summary>
/// Raylib's log routed into ours (warnings and errors), a hold that keeps its lines back while the
/// sound device opens, and a watch that collects the compiler's complaints while a shader compiles.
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

    static List<(bool Error, string Message)>? held;

    /// <summary>Keeps raylib's lines back instead of logging them, until <see cref="Release"/>.</summary>
    public static void Hold() => held = [];

    /// <summary>Logs the lines kept back (or drops them when they tell only what the caller reports itself) and logs as always again.</summary>
    public static void Release(bool logHeld)
    {
        var lines = held;
        held = null;
        if (!logHeld || lines == null) return;
        foreach (var (error, msg) in lines) Emit(error, msg);
    }

    static void Emit(bool error, string msg)
    {
        if (error) Log.Error("raylib: " + msg);
        else Log.Warning("raylib: " + msg);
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

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string msg = Format(text, args);
        if (watching && (msg.Contains("compile", StringComparison.OrdinalIgnoreCase) || msg.Contains("link", StringComparison.OrdinalIgnoreCase) || msg.Contains("error", StringComparison.OrdinalIgnoreCase)))
            watched = watched == null ? msg : watched + " | " + msg;
        bool error = level >= (int)TraceLogLevel.Error;
        if (held != null) held.Add((error, msg));
        else Emit(error, msg);
    }
}
