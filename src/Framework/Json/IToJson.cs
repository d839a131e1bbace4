namespace Crusher.Framework.Json;

/// <summary>Something that can give itself as a JSON object.</summary>
public interface IToJson
{
    JObject ToJson();
}
