/*
 * Pins down which names ConfusableSkeleton.Of brings together and which it keeps apart. The tests
 * compare two skeletons with each other and never spell one out, so they fix the relation between
 * names and not the form of a skeleton.
 */
namespace Kestrano.Names.Tests;

public sealed class ConfusableSkeletonTests
{
    [Theory]
    [InlineData("alice", "\u0430lice")]          // Cyrillic а
    [InlineData("alice", "\uFF41\uFF4C\uFF49\uFF43\uFF45")] // full-width
    [InlineData("alice", "\U0001D41A\U0001D425\U0001D422\U0001D41C\U0001D41E")] // mathematical bold
    [InlineData("alice", "ALICE")]
    [InlineData("alice", "AL\u0399CE")]         // Greek capital iota
    [InlineData("Paypal", "PAYPAL")]
    [InlineData("l0l", "101")]
    [InlineData("O0", "00")]
    [InlineData("rn", "m")]
    [InlineData("Caf\u00e9", "Cafe\u0301")]
    [InlineData("\u03C3\u03C3", "oo")]           // Greek σ looks like o
    [InlineData("alice", "aIice")]              // capital I for l: mapped before any case folding
    [InlineData("alice", "a\u0399ice")]         // Greek capital iota
    [InlineData("alice", "a\u04C0ice")]         // Cyrillic palochka
    [InlineData("alice", "ALlCE")]
    [InlineData("alice", "\u1D00\u029F\u026A\u1D04\u1D07")] // small capitals
    [InlineData("Ivan", "lvan")]
    [InlineData("Mario", "rnario")]
    [InlineData("Mario", "MARIO")]
    public void Names_that_look_alike_share_a_skeleton(string one, string other)
    {
        // Both sides go through Of, so neither has to be the plain spelling: "rn" must meet "m"
        // although their lengths differ.
        Assert.Equal(ConfusableSkeleton.Of(one), ConfusableSkeleton.Of(other));
    }

    /// <summary>
    /// Guards against folding too much: a trailing space still counts, and one differing letter is
    /// enough, as in "Kiri" and "Kiro".
    /// </summary>
    [Theory]
    [InlineData("alice", "alicf")]
    [InlineData("alice", "alice ")]
    [InlineData("Kiri", "Kiro")]
    [InlineData("\u3042", "\u3044")]
    [InlineData("safe", "fafe")]
    [InlineData("Ryan", "Tuan")]
    public void Names_that_look_different_keep_apart(string one, string other)
    {
        Assert.NotEqual(ConfusableSkeleton.Of(one), ConfusableSkeleton.Of(other));
    }
}
