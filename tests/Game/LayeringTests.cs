using System.Reflection;

namespace Apexline.Tests.Game;

public class LayeringTests
{
    [Theory]
    [InlineData("Apexline.Game")]
    [InlineData("Apexline.Engine")]
    public void CoreAssembliesDoNotReferenceTheWindowOrPhysicsLibraries(string assembly)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.DoesNotContain("Raylib-cs", refs);
        if (assembly == "Apexline.Game") Assert.DoesNotContain("Jitter2", refs);
    }
}
