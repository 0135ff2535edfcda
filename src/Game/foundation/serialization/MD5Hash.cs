using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vellmar.Serialization.Encrypt
{
    /// <summary>MD5 digests of texts, as hexadecimal text or as a non-negative number.</summary>
    public static class MD5Hash
    {
        /// <summary>32 lower-case hexadecimal digits of the MD5 of the text's UTF-8 bytes.</summary>
        public static string GenerateString(string text) => Convert.ToHexStringLower(Digest(text));

        /// <summary>The digest's first four bytes as a little-endian integer, made non-negative (int.MinValue stays).</summary>
        public static int GenerateInt(string text)
        {
            var value = BinaryPrimitives.ReadInt32LittleEndian(Digest(text));
            return value == int.MinValue ? value : Math.Abs(value);
        }

        private static byte[] Digest(string text) => MD5.HashData(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))));
    }
}

/// <summary>MD5 digests of texts, as hexadecimal text or as a non-negative number.</summary>
public static class MD5Hash
{
    public static string GenerateString(string text) => Vellmar.Serialization.Encrypt.MD5Hash.GenerateString(text);

    public static int GenerateInt(string text) => Vellmar.Serialization.Encrypt.MD5Hash.GenerateInt(text);
}

/// <summary>MD5 of a text's ASCII bytes (other characters count as "?").</summary>
public static class MD5Helper
{
    public static string CalculateHash(string text) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(text ?? throw new ArgumentNullException(nameof(text)))));
}
