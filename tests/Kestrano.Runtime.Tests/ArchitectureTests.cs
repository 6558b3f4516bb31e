/*
 * Reads the runtime assembly's list of references and fails if a name contains "Raylib", whatever
 * its case.
 */
using Kestrano.Runtime;

namespace Kestrano.Runtime.Tests;

public class ArchitectureTests
{
    [Fact]
    public void The_runtime_references_no_window_library() =>
        Assert.DoesNotContain(typeof(Engine).Assembly.GetReferencedAssemblies(), a => a.Name!.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
}
