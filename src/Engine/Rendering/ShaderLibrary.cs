namespace Apexline.Engine;

/// <summary>
/// Shader sources registered by name for the backend to compile. The built-in shaders are the
/// backend's own; a registered source replaces or adds one. Keywords a source declares select its
/// variants ("#define KEYWORD" is prepended for each enabled one); other keywords are ignored.
/// </summary>
public static class ShaderLibrary
{
    static readonly Dictionary<string, ShaderSource> Sources = new(StringComparer.Ordinal);
    static readonly bool ResetRegistered = RunState.OnNewRun(Sources.Clear);

    public static void Register(ShaderSource source) => Sources[source.Name] = source;

    public static ShaderSource? Find(string name) => Sources.TryGetValue(name, out var s) ? s : null;
}

/// <summary>A shader written in GLSL 3.30: vertex and fragment source and the keywords it understands.</summary>
public sealed record ShaderSource(string Name, string Vertex, string Fragment, IReadOnlyList<string> Keywords, bool Transparent = false);
