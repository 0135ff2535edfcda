using Zephrane.Engine;

namespace Vellmar.Serialization.Encrypt;

/// <summary>Protects a text with a pass phrase that the caller supplies.</summary>
public abstract class Encryption : Behaviour
{
    public abstract string Encrypt(string plainText, string passPhrase);

    public abstract string Decrypt(string cipherText, string passPhrase);
}
