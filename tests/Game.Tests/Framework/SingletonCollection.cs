namespace Crusher.Game.Tests.Framework;

/// <summary>Tests that create single-instance components share static state and must not run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "singletons";
}
