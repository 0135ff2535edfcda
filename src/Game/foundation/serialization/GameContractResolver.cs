using Newtonsoft.Json.Serialization;

namespace Vellmar.Serialization;

/// <summary>
/// The serializer's contracts: arrays are written without an object id, because the reader cannot give an
/// array an id before it has been filled; they keep their type tag. Lists, dictionaries and records keep ids.
/// </summary>
public sealed class GameContractResolver : DefaultContractResolver
{
    /// <summary>Shared so that contracts are built once per type.</summary>
    public static readonly GameContractResolver Instance = new();

    protected override JsonArrayContract CreateArrayContract(Type objectType)
    {
        var contract = base.CreateArrayContract(objectType);
        if (objectType.IsArray) contract.IsReference = false;
        return contract;
    }
}
