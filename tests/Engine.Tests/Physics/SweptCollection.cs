namespace Crusher.Engine.Tests.Physics;

/// <summary>
/// The physics library's swept-collision switch is one for the whole process, and each world sets it before its
/// step: a world sweeping while parallel tests step worlds without it could step with the switch off. Such tests
/// run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SweptCollection
{
    public const string Name = "swept collision";
}

[Collection(SweptCollection.Name)]
public class SweptSpawnTests
{
    [Fact]
    public Task Thirty_parts_spawned_at_one_point_with_swept_collision_separate_and_the_step_never_hangs() =>
        LifecycleContactTests.SpawnThirtyAtOnePoint(continuous: true);
}
