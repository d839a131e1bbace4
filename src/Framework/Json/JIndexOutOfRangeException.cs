namespace Crusher.Framework.Json;

/// <summary>An array index outside the array's elements.</summary>
public class JIndexOutOfRangeException : JsonException
{
    public JIndexOutOfRangeException(int index, int count, string name)
        : base($"Index {index} out of array range! (count={count},name=\"{name}\")")
    {
    }
}
