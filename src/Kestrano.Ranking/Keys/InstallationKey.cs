using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;

namespace Kestrano.Ranking;

/// <summary>
/// A random 256-bit secret that identifies one installation of the game to the ranking. Stores keep only
/// <see cref="Hash"/>; the key itself travels only as a bearer token and is never shown or logged, so
/// <see cref="ToString"/> deliberately hides it.
/// </summary>
public sealed class InstallationKey : IEquatable<InstallationKey>
{
    public const int SizeInBytes = 32;

    private readonly byte[] _bytes;

    private InstallationKey(byte[] bytes)
    {
        _bytes = bytes;
        Hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    /// <summary>Lower-case hex SHA-256 of the key: what a store keeps to recognise the owner.</summary>
    public string Hash { get; }

    /// <summary>A new key from the system's cryptographic random source.</summary>
    public static InstallationKey Create() => new(RandomNumberGenerator.GetBytes(SizeInBytes));

    public static InstallationKey FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != SizeInBytes)
            throw new ArgumentException($"An installation key is {SizeInBytes} bytes.", nameof(bytes));
        return new InstallationKey(bytes.ToArray());
    }

    /// <summary>Parses the bearer-token form (unpadded base64url of the 32 bytes).</summary>
    public static bool TryParseToken(ReadOnlySpan<char> token, out InstallationKey? key)
    {
        key = null;
        if (token.Length != Base64Url.GetEncodedLength(SizeInBytes))
            return false;
        Span<byte> bytes = stackalloc byte[SizeInBytes];
        if (Base64Url.DecodeFromChars(token, bytes, out _, out var written) != OperationStatus.Done || written != SizeInBytes)
            return false;
        // Only the canonical spelling counts, so one key has exactly one token.
        if (!token.SequenceEqual(Base64Url.EncodeToString(bytes)))
            return false;
        key = new InstallationKey(bytes.ToArray());
        return true;
    }

    /// <summary>The key as a bearer token. Only for the Authorization header and the key file.</summary>
    public string ToBearerToken() => Base64Url.EncodeToString(_bytes);

    public bool Equals(InstallationKey? other) =>
        other is not null && CryptographicOperations.FixedTimeEquals(_bytes, other._bytes);

    public override bool Equals(object? obj) => Equals(obj as InstallationKey);

    public override int GetHashCode() => Hash.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => "InstallationKey(hidden)";
}
