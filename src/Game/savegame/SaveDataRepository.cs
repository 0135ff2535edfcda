using Vellmar.Serialization.Repository;

namespace Drom.SaveLoad;

/// <summary>The save file: one <see cref="SaveData"/> in "slot7.sav", enciphered with its own name.</summary>
public sealed class SaveDataRepository : FileRepository<SaveData>
{
}
