/*
 * Checks the engine's own Sha256 against known digests and against the platform's SHA256, whose
 * name differs only in case. One test hashes whole messages in a single call, the other appends
 * data piece by piece and compares the running digest after each piece.
 */
using System.Security.Cryptography;
using MergeLanes.Engine.Replay;

namespace MergeLanes.Engine.Tests.Replay;

public sealed class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_messages_have_their_published_digests(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.ASCII.GetBytes(message))));

    [Fact]
    public void Bytes_fed_in_pieces_of_any_length_hash_as_the_platforms_SHA256_of_the_whole()
    {
        // The fixed seed repeats the same data and the same cuts on every run, so a failure can be
        // reproduced.
        var random = new Random(7);
        var data = new byte[300];
        random.NextBytes(data);
        // Lengths around the 55/56/64-byte block edges, where the padding spills into a second block.
        foreach (int length in new[] { 1, 55, 56, 63, 64, 65, 119, 120, 128, 300 })
        {
            var sha = new Sha256();
            int at = 0;
            while (at < length)
            {
                // Pieces are 1 to 69 bytes long, because the upper bound is exclusive, so some can
                // be longer than a 64-byte block. The last is cut to what remains.
                int piece = Math.Min(random.Next(1, 70), length - at);
                sha.Append(data.AsSpan(at, piece));
                at += piece;
                // Reading the digest midway leaves the running state as it was.
                Assert.Equal(SHA256.HashData(data.AsSpan(0, at)), sha.CurrentHash());
            }
        }
    }
}
