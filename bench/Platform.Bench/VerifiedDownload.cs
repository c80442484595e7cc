using System.Security.Cryptography;
using Client.Content;

namespace Platform.Bench;

/// <summary>The download benchmarks' body (random bytes from a fixed seed, with the MD5 a list would carry) and the client's verified transfer of it.</summary>
internal static class VerifiedDownload
{
    public static (byte[] Bytes, string Hash) Body(int size)
    {
        var bytes = new byte[size];
        new Random(7).NextBytes(bytes);
        return (bytes, Convert.ToHexStringLower(MD5.HashData(bytes)));
    }

    /// <summary>One high-priority try, waited for to its end; a failed try throws its failure.</summary>
    public static void Run(string url, string savePath, long size, string hash)
    {
        var transfer = ContentTransfer.Start(url, savePath, size, hash);
        while (!transfer.IsCompleted)
            Thread.Sleep(1);
        if (transfer.Failure is { } failure)
            throw new InvalidOperationException(failure);
    }
}
