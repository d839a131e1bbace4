/*
 * Checks the references recorded in the program's own assembly, so using either library's types
 * there fails the test, while using them through the engine does not.
 */
namespace Crusher.Desktop.Tests;

public class LayerTests
{
    [Fact]
    public void The_program_reaches_the_renderer_and_the_physics_library_only_through_the_engine()
    {
        var names = typeof(CommandLine).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Crusher.Engine", names);
        Assert.DoesNotContain("Raylib-cs", names);
        Assert.DoesNotContain("Aether.Physics2D", names);
    }
}
