using System.Security.Cryptography;
using System.Text;

namespace Vellmar.Serialization.Encrypt;

/// <summary>
/// PBKDF2 (RFC 2898) with HMAC-SHA1 as a disposable byte stream: successive <see cref="GetBytes"/> calls
/// continue the derived stream. Built on the platform's one-shot derivation.
/// </summary>
public sealed class Rfc2898DeriveBytesDisposable : IDisposable
{
    private const int DefaultIterations = 1000;

    private readonly byte[] _password;
    private readonly byte[] _salt;
    private readonly int _iterations;
    private int _position;
    private bool _disposed;

    public Rfc2898DeriveBytesDisposable(string passPhrase, int saltSize)
        : this(passPhrase, saltSize, DefaultIterations)
    {
    }

    public Rfc2898DeriveBytesDisposable(string passPhrase, byte[] salt)
        : this(passPhrase, salt, DefaultIterations)
    {
    }

    public Rfc2898DeriveBytesDisposable(string passPhrase, int saltSize, int iterations)
        : this(Encoding.UTF8.GetBytes(passPhrase), RandomNumberGenerator.GetBytes(saltSize), iterations)
    {
    }

    public Rfc2898DeriveBytesDisposable(string passPhrase, byte[] salt, int iterations)
        : this(Encoding.UTF8.GetBytes(passPhrase), salt, iterations)
    {
    }

    public Rfc2898DeriveBytesDisposable(byte[] passPhrase, byte[] salt, int iterations)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        ArgumentNullException.ThrowIfNull(salt);
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        _password = (byte[])passPhrase.Clone();
        _salt = (byte[])salt.Clone();
        _iterations = iterations;
    }

    public byte[] Salt => (byte[])_salt.Clone();

    public int IterationCount => _iterations;

    public byte[] GetBytes(int count)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var all = Rfc2898DeriveBytes.Pbkdf2(_password, _salt, _iterations, HashAlgorithmName.SHA1, _position + count);
        var result = all[_position..];
        CryptographicOperations.ZeroMemory(all);
        _position += count;
        return result;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CryptographicOperations.ZeroMemory(_password);
    }
}
