using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Tarvex.Modules.AdvancedEncryption.Cryptors;

namespace Tarvex.Modules.AdvancedEncryption
{
    public interface IAdvancedEncryptionModule
    {
        string Password { get; set; }

        string EncryptString(string? text, string? passPhrase = null, bool compress = false);

        string DecryptString(string? text, string? passPhrase = null, bool decompress = false);

        byte[] Encrypt(byte[] data, string? passPhrase = null);

        byte[] Decrypt(byte[] data, string? passPhrase = null);

        byte[] EncryptFile(string filePath, string? passPhrase = null);

        byte[] DecryptFile(string filePath, string? passPhrase = null);
    }

    /// <summary>
    /// Encrypts texts, byte blocks and files with AES for the publisher's data protection services. Each call
    /// takes a pass phrase; without one the module's <see cref="Password"/> is used. Nothing in the game uses it.
    /// </summary>
    public sealed class AdvancedEncryptionModule : IAdvancedEncryptionModule, IModule
    {
        private readonly AESCryptor cryptor = new();
        private string password = string.Empty;

        public AdvancedEncryptionModule(string password = "", Cryptors.Cryptors cryptor = Cryptors.Cryptors.AES)
        {
            this.password = password ?? string.Empty;
            _ = cryptor;
        }

        public string Password { get => password; set => password = value ?? string.Empty; }

        public string EncryptString(string? text, string? passPhrase = null, bool compress = false) =>
            string.IsNullOrEmpty(text) ? string.Empty : cryptor.EncryptString(text, PassPhrase(passPhrase), compress);

        public string DecryptString(string? text, string? passPhrase = null, bool decompress = false) =>
            string.IsNullOrEmpty(text) ? string.Empty : cryptor.DecryptString(text, PassPhrase(passPhrase), decompress);

        public byte[] Encrypt(byte[] data, string? passPhrase = null) => cryptor.Encrypt(data, Encoding.UTF8.GetBytes(PassPhrase(passPhrase)));

        public byte[] Decrypt(byte[] data, string? passPhrase = null) => cryptor.Decrypt(data, Encoding.UTF8.GetBytes(PassPhrase(passPhrase)));

        public byte[] EncryptFile(string filePath, string? passPhrase = null) => cryptor.EncryptFile(filePath, PassPhrase(passPhrase));

        public byte[] DecryptFile(string filePath, string? passPhrase = null) => cryptor.DecryptFile(filePath, PassPhrase(passPhrase));

        public void OnRegister() { }

        public void OnGameInitialized() { }

        public void Dispose() { }

        private string PassPhrase(string? passPhrase) => string.IsNullOrEmpty(passPhrase) ? password : passPhrase;
    }
}

namespace Tarvex.Modules.AdvancedEncryption.Cryptors
{
    /// <summary>The ciphers the module can be built with; the choice does not change the cipher.</summary>
    public enum Cryptors
    {
        AES = 0,
    }

    public interface ICryptor
    {
        byte[] Decrypt(byte[] data, byte[] password);

        byte[] Encrypt(byte[] data, byte[] password);

        string DecryptString(string text, string passPhrase, bool decompress);

        string EncryptString(string text, string passPhrase, bool compress);

        byte[] EncryptFile(string filePath, string passPhrase);

        byte[] DecryptFile(string filePath, string passPhrase);
    }

    /// <summary>
    /// AES-256 in CBC mode with PKCS#7 padding. The key comes from PBKDF2 (HMAC-SHA1, 1000 iterations) over the
    /// password with a random salt; salt and initialisation vector are new for every message and travel in
    /// front of the cipher text, so equal messages never give equal cipher texts.
    /// </summary>
    public sealed class AESCryptor : ICryptor
    {
        public const int Iterations = 1000;
        public const int KeyLength = 32;
        public const int IvLength = 16;
        private const int SaltLength = 16;

        public int GetSaltLength() => SaltLength;

        /// <summary>Salt, initialisation vector and cipher text of the data.</summary>
        public byte[] Encrypt(byte[] data, byte[] password)
        {
            ArgumentNullException.ThrowIfNull(data);
            ArgumentNullException.ThrowIfNull(password);
            var salt = RandomNumberGenerator.GetBytes(SaltLength);
            using var aes = CreateAes(password, salt);
            aes.GenerateIV();
            var cipher = aes.EncryptCbc(data, aes.IV, PaddingMode.PKCS7);
            var result = new byte[SaltLength + IvLength + cipher.Length];
            salt.CopyTo(result, 0);
            aes.IV.CopyTo(result, SaltLength);
            cipher.CopyTo(result, SaltLength + IvLength);
            return result;
        }

        /// <exception cref="CryptographicException">The data is too short, or the password is wrong (padding error).</exception>
        public byte[] Decrypt(byte[] data, byte[] password)
        {
            ArgumentNullException.ThrowIfNull(data);
            ArgumentNullException.ThrowIfNull(password);
            if (data.Length < SaltLength + IvLength) throw new CryptographicException("The data is too short to hold a message.");
            var salt = data.AsSpan(0, SaltLength).ToArray();
            using var aes = CreateAes(password, salt);
            return aes.DecryptCbc(data.AsSpan(SaltLength + IvLength), data.AsSpan(SaltLength, IvLength), PaddingMode.PKCS7);
        }

        public string EncryptString(string text, string passPhrase, bool compress)
        {
            var plain = Encoding.UTF8.GetBytes(text);
            if (compress) plain = Utils.Compressor.Compress(plain);
            return Convert.ToBase64String(Encrypt(plain, PasswordBytes(passPhrase)));
        }

        public string DecryptString(string text, string passPhrase, bool decompress)
        {
            var plain = Decrypt(Convert.FromBase64String(text), PasswordBytes(passPhrase));
            if (decompress) plain = Utils.Compressor.Decompress(plain);
            return Encoding.UTF8.GetString(plain);
        }

        public byte[] EncryptFile(string filePath, string passPhrase) => Encrypt(File.ReadAllBytes(filePath), PasswordBytes(passPhrase));

        public byte[] DecryptFile(string filePath, string passPhrase) => Decrypt(File.ReadAllBytes(filePath), PasswordBytes(passPhrase));

        /// <summary>The text and file forms key with the SHA-256 of the pass phrase, the byte form with its UTF-8 bytes.</summary>
        private static byte[] PasswordBytes(string passPhrase) => SHA256.HashData(Encoding.UTF8.GetBytes(passPhrase ?? string.Empty));

        private static Aes CreateAes(byte[] password, byte[] salt)
        {
            var aes = Aes.Create();
            aes.KeySize = KeyLength * 8;
            aes.Key = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA1, KeyLength);
            return aes;
        }
    }
}

namespace Tarvex.Modules.AdvancedEncryption.Utils
{
    /// <summary>GZip on both sides, so what one compresses the other reads.</summary>
    public static class Compressor
    {
        private const int ChunkSize = 4096;

        public static byte[] Compress(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            using var output = new MemoryStream();
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
                gzip.Write(data, 0, data.Length);
            return output.ToArray();
        }

        /// <exception cref="InvalidDataException">The data is not a GZip stream.</exception>
        public static byte[] Decompress(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            using var input = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[ChunkSize];
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
            return output.ToArray();
        }
    }
}
