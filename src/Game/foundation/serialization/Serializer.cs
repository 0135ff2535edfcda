using Zephrane.Engine;

namespace Vellmar.Serialization;

/// <summary>Turns objects into text and back; placed beside the code that stores or reads data.</summary>
public abstract class Serializer : Behaviour
{
    public abstract string Serialize(object value);

    public abstract T Deserialize<T>(string text);
}
