/*
 * Pins down the draw order that RenderSystem.SortRenderers returns and which camera RenderSystem
 * takes as the main one. Each test builds a stage, changes renderers or cameras on it and asks the
 * system again, comparing renderers by their objects' names.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tests.Core;

namespace Crusher.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// The renderer is live as soon as it is added, so the order of calls to this helper is the
    /// enable sequence that breaks ties.
    /// </summary>
    private static CircleRenderer Add(Stage stage, string name, int layer, int order)
    {
        var r = new SceneObject(stage, name).AddComponent<CircleRenderer>();
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    [Fact]
    public void Renderers_sort_by_layer_then_order_then_enable_sequence_and_inactive_ones_drop_out()
    {
        var stage = TestStage.Create();
        var a = Add(stage, "a", 1, 0);
        var b = Add(stage, "b", 0, 5);
        var c = Add(stage, "c", 0, -2);
        var d = Add(stage, "d", 0, 5);
        var e = Add(stage, "e", 2, -100);
        var system = stage.GetSystem<RenderSystem>();

        // Layer outranks order: e has the lowest order, -100, but comes last because its layer is
        // 2. In layer 0, c at -2 precedes b and d, which tie at 5 and keep the order they were
        // added in.
        Assert.Equal(["c", "b", "d", "a", "e"], Names(system.SortRenderers()));

        // Two ways to drop out are covered: deactivating the whole object, and disabling just the
        // renderer.
        b.Object.SetActive(false);
        e.Enabled = false;
        Assert.Equal(["c", "d", "a"], Names(system.SortRenderers()));

        // Re-enabled renderers draw after their equals: the enable sequence breaks ties.
        b.Object.SetActive(true);
        Assert.Equal(["c", "d", "b", "a"], Names(system.SortRenderers()));

        d.Object.Destroy();
        stage.Frame(TestStage.Frame);
        Assert.Equal(["c", "b", "a"], Names(system.SortRenderers()));
        // The count leaves out e, still disabled, as well as the destroyed d.
        Assert.Equal(3, system.RendererCount);
    }

    [Fact]
    public void Changing_the_order_of_a_live_renderer_moves_it_on_the_next_sort()
    {
        var stage = TestStage.Create();
        var a = Add(stage, "a", 0, 0);
        Add(stage, "b", 0, 1);
        var system = stage.GetSystem<RenderSystem>();
        Assert.Equal(["a", "b"], Names(system.SortRenderers()));
        a.OrderInLayer = 2;
        Assert.Equal(["b", "a"], Names(system.SortRenderers()));
    }

    [Fact]
    public void The_first_enabled_camera_is_the_main_one()
    {
        var stage = TestStage.Create();
        var system = stage.GetSystem<RenderSystem>();
        Assert.Null(system.MainCamera);
        var first = new SceneObject(stage, "cam1").AddComponent<OrthoCamera>();
        var second = new SceneObject(stage, "cam2").AddComponent<OrthoCamera>();
        Assert.Same(first, system.MainCamera);
        // Disabling the main camera hands the role to the next enabled one with no frame in
        // between.
        first.Enabled = false;
        Assert.Same(second, system.MainCamera);
    }

    private static List<string> Names(IReadOnlyList<Renderer> list)
    {
        var names = new List<string>();
        foreach (var r in list) names.Add(r.Object.Name);
        return names;
    }
}
