using System.Security.Cryptography;

namespace Zephrane.Backend;

/// <summary>Save transfer codes: typed by players, so no characters that read alike (0/O, 1/I/L).</summary>
internal static class TransferCode
{
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int Length = 8;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>Accepts a code in either case; anything that cannot be a code is rejected before storage is asked.</summary>
    public static bool TryNormalize(string? text, out string code)
    {
        code = text?.ToUpperInvariant() ?? "";
        if (code.Length != Length)
            return false;
        foreach (var c in code)
        {
            if (!Alphabet.Contains(c))
                return false;
        }
        return true;
    }
}
