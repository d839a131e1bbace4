namespace Crusher.Framework.Update;

/// <summary>The update service's verdict.</summary>
public enum UpdateType
{
    None = 0,
    MainPak = 1,
    Patch = 2,
}
