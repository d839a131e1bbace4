/*
 * Reads the references recorded in the assembly that holds MenuScene, so using a forbidden library
 * there fails this test.
 */
namespace Crusher.Game.Tests;

public class LayerTests
{
    [Fact]
    public void The_game_is_built_on_the_engine_alone_and_never_on_the_renderer_or_the_physics_library()
    {
        var names = typeof(MenuScene).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Crusher.Engine", names);
        Assert.DoesNotContain("Raylib-cs", names);
        Assert.DoesNotContain("Aether.Physics2D", names);
    }
}
