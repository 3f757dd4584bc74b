/*
 * Loads built assemblies by name and searches the direct references in their manifests for
 * forbidden layers, so a dependency reached only through another assembly goes unseen.
 */
using System.Reflection;

namespace Halvorn.Game.Tests.Architecture;

public class LayerReferenceTests
{
    public static TheoryData<string> HeadlessAssemblies => new() { "Halvorn.Engine", "Halvorn.Platform", "Halvorn.Game" };

    [Theory]
    [MemberData(nameof(HeadlessAssemblies))]
    public void HeadlessLayersNeverReferenceTheDrawingLibrary(string name)
    {
        Assembly assembly = Assembly.Load(name);
        AssemblyName[] references = assembly.GetReferencedAssemblies();
        // The prefix match ignores case, so a binding such as "Raylib-cs" fails too.
        Assert.DoesNotContain(references, r => r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheEngineDependsOnNoOtherLayer()
    {
        AssemblyName[] references = Assembly.Load("Halvorn.Engine").GetReferencedAssemblies();
        // These are whole, case-sensitive names: a new layer passes unnoticed until it is added
        // here.
        Assert.DoesNotContain(references, r => r.Name is "Halvorn.Platform" or "Halvorn.Game" or "Halvorn");
    }
}
