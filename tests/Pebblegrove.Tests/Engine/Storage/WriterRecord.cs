namespace Pebblegrove.Tests.Engine.Storage;

/// <summary>One write of the StoreWriter loop (compiled into it too): its number, a payload made from it, and a sum over both.</summary>
public sealed record WriterRecord(int N, long Big, string Payload, long Sum)
{
    public static WriterRecord Make(int n, int payloadChars)
    {
        var payload = MakePayload(n, payloadChars);
        long big = 1L << 40 | (uint)n;
        return new WriterRecord(n, big, payload, SumOf(n, big, payload));
    }

    public static string MakePayload(int n, int payloadChars)
    {
        var chars = new char[payloadChars];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)('a' + (n * 31 + i * 7) % 26);
        return new string(chars);
    }

    public static long SumOf(int n, long big, string payload)
    {
        long s = n * 1_000_003L ^ big;
        foreach (var c in payload) s = s * 131 + c;
        return s;
    }

    /// <summary>True when every field belongs to the same write.</summary>
    public bool IsWhole(int payloadChars) =>
        Payload == MakePayload(N, payloadChars) && Big == (1L << 40 | (uint)N) && Sum == SumOf(N, Big, Payload);
}
