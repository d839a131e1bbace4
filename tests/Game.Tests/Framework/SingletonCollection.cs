namespace Crusher.Game.Tests.Framework;

/// <summary>
/// Tests that change what the whole process shares (the interface language and the formatting culture) run
/// alone, after the parallel ones. Single-instance services live on each test's own stage and need no such marker.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "singletons";
}
