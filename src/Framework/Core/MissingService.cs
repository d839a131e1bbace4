namespace Crusher.Framework.Core;

/// <summary>The loud failure of a single-instance service asked for on a stage that has none.</summary>
public static class MissingService
{
    public static InvalidOperationException Of(Type service) =>
        new($"no {service.Name} on this stage: the scene was built without it");
}
