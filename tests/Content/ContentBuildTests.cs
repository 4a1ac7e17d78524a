/*
 * Reads the references recorded in the built content assembly, so that a generator that starts to
 * use another game assembly, Raylib-cs or Jitter2 fails here.
 */
using System.Reflection;

namespace Apexline.Tests.Content;

public class ContentBuildTests
{
    [Fact]
    public void TheGeneratorsUseOnlyTheEngine()
    {
        var refs = Assembly.Load("Apexline.Content").GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.Contains("Apexline.Engine", refs);
        Assert.DoesNotContain(refs, r => r.StartsWith("Apexline.", StringComparison.Ordinal) && r != "Apexline.Engine");
        Assert.DoesNotContain("Raylib-cs", refs);
        Assert.DoesNotContain("Jitter2", refs);
    }
}
