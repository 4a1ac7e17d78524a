using System.Reflection;
using System.Text.RegularExpressions;

namespace Apexline.Tests.Game;

public class LayeringTests
{
    // Each layer: the assemblies of ours it may use, and the libraries it must not (the window library
    // stays behind the window backend, the physics library behind the engine's physics).
    public static TheoryData<string, string[], string[]> Layers => new()
    {
        { "Apexline.Engine", [], ["Raylib-cs"] },
        { "Apexline.Engine.Raylib", ["Apexline.Engine"], ["Jitter2"] },
        { "Apexline.Content", ["Apexline.Engine"], ["Raylib-cs", "Jitter2"] },
        { "Apexline.Game", ["Apexline.Engine", "Apexline.Content"], ["Raylib-cs", "Jitter2"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void EachLayerReferencesOnlyWhatItMay(string assembly, string[] ours, string[] forbidden)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        foreach (var own in ours) Assert.Contains(own, refs);
        Assert.DoesNotContain(refs, r => r.StartsWith("Apexline.", StringComparison.Ordinal) && !ours.Contains(r));
        foreach (var library in forbidden) Assert.DoesNotContain(library, refs);
    }

    [Fact]
    public void Jitter2AppearsOnlyInTheEnginesPhysicsFolder()
    {
        string src = Path.Combine(Display.RepoRoot, "src");
        string physics = Path.Combine(src, "Engine", "Physics") + Path.DirectorySeparatorChar;
        var outside = new List<string>();
        foreach (var file in SourceFiles(src))
        {
            bool inPhysics = file.StartsWith(physics, StringComparison.Ordinal);
            foreach (var line in File.ReadLines(file).Select(CodeOf))
            {
                // A global using would carry the library's names past the folder without naming it.
                if (GlobalUsing.IsMatch(line) || (!inPhysics && line.Contains("Jitter2", StringComparison.Ordinal)))
                    outside.Add(Path.GetRelativePath(src, file) + ": " + line.Trim());
            }
        }
        foreach (var project in Directory.EnumerateFiles(src, "*.csproj", SearchOption.AllDirectories))
            if (File.ReadAllText(project).Contains("<Using Include=\"Jitter2", StringComparison.Ordinal))
                outside.Add(Path.GetRelativePath(src, project) + ": a project-wide using of Jitter2");
        Assert.True(outside.Count == 0, "Jitter2 outside src/Engine/Physics:\n" + string.Join("\n", outside));
    }

    static readonly Regex GlobalUsing = new(@"^\s*global\s+using\s+(static\s+)?(\w+\s*=\s*)?(global::)?Jitter2\b");

    static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    // The code of a line without its comment: a comment may name the library it talks about.
    static string CodeOf(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment < 0 ? line : line[..comment];
    }
}
