using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Vellmar.Serialization.Encrypt;

/// <summary>
/// Rijndael with 256-bit blocks in CBC mode, key from PBKDF2-SHA1; the text is Base64 of salt (32 bytes),
/// initialisation vector (32 bytes) and cipher text. The block size is what stored files use, which is why
/// the cipher comes from BouncyCastle: the platform's AES only knows 128-bit blocks.
/// </summary>
public sealed class RfcEncryption : Encryption
{
    public const int KeySize = 256;
    public const int DerivationIterations = 1000;

    private const int BlockBytes = KeySize / 8;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public override string Encrypt(string plainText, string passPhrase)
    {
        var salt = RandomNumberGenerator.GetBytes(BlockBytes);
        var iv = RandomNumberGenerator.GetBytes(BlockBytes);
        var plain = Utf8.GetBytes(plainText);
        var cipher = Run(forEncryption: true, plain, passPhrase, salt, iv);

        var all = new byte[salt.Length + iv.Length + cipher.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, BlockBytes);
        cipher.CopyTo(all, 2 * BlockBytes);
        return Convert.ToBase64String(all);
    }

    public override string Decrypt(string cipherText, string passPhrase)
    {
        var all = Convert.FromBase64String(cipherText);
        if (all.Length < 2 * BlockBytes)
            throw new CryptographicException($"The cipher text is {all.Length} bytes long; salt and vector alone take {2 * BlockBytes}.");
        var salt = all[..BlockBytes];
        var iv = all[BlockBytes..(2 * BlockBytes)];
        var cipher = all[(2 * BlockBytes)..];
        if (cipher.Length % BlockBytes != 0)
            throw new CryptographicException("The cipher text is not a whole number of blocks.");
        return Utf8.GetString(Run(forEncryption: false, cipher, passPhrase, salt, iv));
    }

    private static byte[] Run(bool forEncryption, byte[] input, string passPhrase, byte[] salt, byte[] iv)
    {
        using var derive = new Rfc2898DeriveBytesDisposable(passPhrase, salt, DerivationIterations);
        var key = derive.GetBytes(KeySize / 8);
        try
        {
            var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(KeySize)), new Pkcs7Padding());
            cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
            try
            {
                return cipher.DoFinal(input);
            }
            catch (InvalidCipherTextException e)
            {
                // Wrong phrase or damaged bytes: reported as the platform's cryptographic error.
                throw new CryptographicException("The text could not be deciphered: " + e.Message, e);
            }
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }
}
