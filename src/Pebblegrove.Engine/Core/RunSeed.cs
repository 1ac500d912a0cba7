using System.Security.Cryptography;
using System.Text;

namespace Pebblegrove.Engine.Core;

/// <summary>
/// The seed of a run on a board that checks its runs: drawn from its player's id and its own id, so a
/// replay put under another player's name plays another board. The game and the keepers derive it alike.
/// </summary>
public static class RunSeed
{
    private static readonly byte[] Prefix = "pebblegrove run seed\n"u8.ToArray();

    /// <summary>The first 31 bits of SHA-256 over the prefix, the player's id, a zero byte and the run id's bytes.</summary>
    public static int For(string playerId, Guid runId)
    {
        int idBytes = Encoding.UTF8.GetByteCount(playerId);
        var input = new byte[Prefix.Length + idBytes + 1 + 16];
        Prefix.CopyTo(input, 0);
        Encoding.UTF8.GetBytes(playerId, input.AsSpan(Prefix.Length));
        runId.TryWriteBytes(input.AsSpan(Prefix.Length + idBytes + 1));
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(input, hash);
        return (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(hash) >> 1);
    }
}
