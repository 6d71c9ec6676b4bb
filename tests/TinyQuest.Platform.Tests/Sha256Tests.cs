/*
 * Compares the platform's Sha256 with .NET's own over texts of chosen lengths, then with one
 * written-out digest that depends on neither implementation.
 */
using System.Text;
using TinyQuest.Platform;
using Xunit;

namespace TinyQuest.Platform.Tests;

public class Sha256Tests
{
    // Lengths around the padding's edges (55/56 bytes: one block or two; 64: a whole block), Chinese text, and a
    // text longer than many blocks.
    public static TheoryData<string> Texts => new()
    {
        "", "abc", new string('a', 55), new string('a', 56), new string('a', 63), new string('a', 64), new string('a', 65),
        "大小多少\n上下左右", "pair 12", string.Concat(Enumerable.Range(0, 500).Select(i => $"{i}:学一学,")),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Hash_IsTheStandardSha256(string text)
    {
        // Lengths count in UTF-8 bytes: an "a" takes one, a Chinese character here three.
        var data = Encoding.UTF8.GetBytes(text);
        var hash = new byte[Sha256.HashSize];
        Sha256.HashData(data, hash);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), hash);
    }

    [Fact]
    public void Hash_OfAbc_IsTheKnownValue()
    {
        var hash = new byte[Sha256.HashSize];
        Sha256.HashData("abc"u8, hash);
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(hash));
        // A SHA-256 digest is 32 bytes, so a buffer one byte short must be refused, not filled
        // with a cut digest.
        Assert.Throws<ArgumentException>(() => Sha256.HashData("abc"u8, new byte[31]));
    }
}
