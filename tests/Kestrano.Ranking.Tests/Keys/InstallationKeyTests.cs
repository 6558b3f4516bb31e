/*
 * Pins down the text form of an installation key: 32 bytes written as one canonical token of 43
 * characters, parsed back to an equal key, and hashed with SHA-256 into lower-case hex. Keys
 * compare by value, and a key's ordinary text must not contain its token.
 */
using System.Security.Cryptography;

namespace Kestrano.Ranking.Tests;

public sealed class InstallationKeyTests
{
    [Fact]
    public void A_key_round_trips_through_its_token_and_its_hash_is_the_SHA256_of_its_bytes()
    {
        var bytes = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        var key = InstallationKey.FromBytes(bytes);

        Assert.True(InstallationKey.TryParseToken(key.ToBearerToken(), out var parsed));
        Assert.Equal(key, parsed);
        // 32 bytes are 256 bits; at six bits a character that takes 43 characters, with two bits
        // to spare.
        Assert.Equal(43, key.ToBearerToken().Length);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), key.Hash);
    }

    [Fact]
    public void New_keys_differ_and_never_show_themselves_in_text()
    {
        var first = InstallationKey.Create();
        var second = InstallationKey.Create();

        Assert.NotEqual(first, second);
        Assert.NotEqual(first.Hash, second.Hash);
        Assert.DoesNotContain(first.ToBearerToken(), first.ToString());
        Assert.DoesNotContain(first.ToBearerToken(), $"{first}");
    }

    /// <summary>
    /// Refused in turn: empty, too short, padded, one character too long, a character outside the
    /// alphabet, and a plus sign from ordinary base64. The last ends in 9 (61, binary 111101)
    /// instead of 8 (60, 111100), which sets a spare bit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8=")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8A")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh!")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh+")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh9")]
    public void Anything_but_the_canonical_43_character_token_is_refused(string token)
    {
        Assert.False(InstallationKey.TryParseToken(token, out var key));
        Assert.Null(key);
    }

    [Fact]
    public void The_canonical_token_of_known_bytes_parses()
    {
        Assert.True(InstallationKey.TryParseToken("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8", out var key));
        Assert.Equal(InstallationKey.FromBytes(Enumerable.Range(0, 32).Select(i => (byte)i).ToArray()), key);
    }

    /// <summary>
    /// Zero, and one byte to either side of the right length.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(33)]
    public void Keys_are_exactly_32_bytes(int length)
    {
        Assert.Throws<ArgumentException>(() => InstallationKey.FromBytes(new byte[length]));
    }
}
