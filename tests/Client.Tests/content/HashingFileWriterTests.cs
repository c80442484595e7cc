using System.Security.Cryptography;
using Client.Content;
using Microsoft.Win32.SafeHandles;

namespace Client.Tests.Content;

/// <summary>
/// The download's disk side on its own: bytes handed over in pieces of every size come out hashed and written as
/// one whole, and a stage that fails, or a cancel, ends the receiver's side instead of leaving it waiting.
/// </summary>
public sealed class HashingFileWriterTests : IDisposable
{
    private const int Buffer = HashingFileWriter.BufferBytes;
    private static readonly TimeSpan s_hang = TimeSpan.FromMinutes(1);

    private readonly string _folder = Directory.CreateTempSubdirectory("client-writer-").FullName;

    private string Target => Path.Combine(_folder, "body.bin");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public enum Pieces
    {
        WholeBuffers,
        RandomSizes,
    }

    // Sizes round the buffer's edges, a body longer than all the buffers together, and random ones (seeded, so a failure repeats).
    public static TheoryData<int, Pieces> Bodies()
    {
        var random = new Random(44);
        var rows = new TheoryData<int, Pieces>();
        int[] fixedSizes = [0, 1, Buffer - 1, Buffer, Buffer + 1, (HashingFileWriter.BufferCount + 3) * Buffer + 5];
        foreach (var size in fixedSizes.Concat(Enumerable.Range(0, 4).Select(_ => random.Next(1, 12 * Buffer))))
        {
            rows.Add(size, Pieces.WholeBuffers);
            rows.Add(size, Pieces.RandomSizes);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task Bytes_handed_over_in_pieces_hash_and_write_as_the_whole_body_does_at_once(int size, Pieces pieces)
    {
        var body = RandomNumberGenerator.GetBytes(size);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        long written = 0;
        using (var file = File.OpenHandle(Target, FileMode.Create, FileAccess.ReadWrite))
        {
            await using var writer = new HashingFileWriter(file, 0, hash.AppendData, count => Interlocked.Add(ref written, count), CancellationToken.None);
            await HandOver(writer, body, pieces == Pieces.WholeBuffers ? null : new Random(size));
            await writer.FinishAsync().WaitAsync(s_hang);
        }

        Assert.Equal(MD5.HashData(body), hash.GetHashAndReset());
        Assert.Equal(body, File.ReadAllBytes(Target));
        Assert.Equal(size, written);
    }

    [Fact]
    public async Task Bytes_after_a_resumed_start_are_written_after_it_and_hashed_after_what_the_caller_hashed_first()
    {
        var head = RandomNumberGenerator.GetBytes(Buffer + 3);
        var rest = RandomNumberGenerator.GetBytes(2 * Buffer + 7);
        File.WriteAllBytes(Target, head);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        hash.AppendData(head);
        using (var file = File.OpenHandle(Target, FileMode.Open, FileAccess.ReadWrite))
        {
            await using var writer = new HashingFileWriter(file, head.Length, hash.AppendData, static _ => { }, CancellationToken.None);
            await HandOver(writer, rest, new Random(3));
            await writer.FinishAsync().WaitAsync(s_hang);
        }

        Assert.Equal(MD5.HashData([.. head, .. rest]), hash.GetHashAndReset());
        Assert.Equal([.. head, .. rest], File.ReadAllBytes(Target));
    }

    public enum Stage
    {
        Hashing,
        Writing,
    }

    [Theory]
    [InlineData(Stage.Hashing, "hashing the downloaded bytes failed: the hash broke")]
    [InlineData(Stage.Writing, "writing the downloaded bytes failed: ")]
    public async Task A_stage_that_fails_ends_the_receiver_with_a_failure_that_names_the_stage(Stage failing, string message)
    {
        // More than every buffer at once: a receiver left waiting for a free buffer would hang here.
        var body = RandomNumberGenerator.GetBytes((HashingFileWriter.BufferCount * 3 * Buffer) + 1);
        var hashed = 0L;
        Action<ReadOnlySpan<byte>> hash = failing == Stage.Hashing
            ? bytes => throw new CryptographicException("the hash broke")
            : bytes => hashed += bytes.Length;
        // A handle that cannot write fails the writing stage at its first buffer.
        File.WriteAllBytes(Target, []);
        using var file = File.OpenHandle(Target, FileMode.Open, failing == Stage.Writing ? FileAccess.Read : FileAccess.ReadWrite);

        var failure = await Assert.ThrowsAsync<IOException>(() => Receive(file, body, hash, CancellationToken.None).WaitAsync(s_hang));

        Assert.StartsWith(message, failure.Message, StringComparison.Ordinal);
        Assert.True(hashed < body.Length, "the hashing stage went on to the body's end after the writing stage had failed");
    }

    [Fact]
    public async Task A_cancel_while_the_receiver_waits_for_a_buffer_ends_it_and_lets_both_stages_go()
    {
        using var cancel = new CancellationTokenSource();
        using var hashing = new ManualResetEventSlim();
        // The hashing stage holds every buffer until the cancel has come, so the receiver is left waiting for one.
        Action<ReadOnlySpan<byte>> hash = _ => hashing.Wait(s_hang);
        using var file = File.OpenHandle(Target, FileMode.Create, FileAccess.ReadWrite);
        var receiving = Receive(file, RandomNumberGenerator.GetBytes((HashingFileWriter.BufferCount + 1) * Buffer), hash, cancel.Token);

        await Task.Delay(50);
        cancel.Cancel();
        hashing.Set();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => receiving.WaitAsync(s_hang));
    }

    /// <summary>A receiver's whole part, the writer's disposal included: hands the body over and finishes.</summary>
    private static async Task Receive(SafeFileHandle file, byte[] body, Action<ReadOnlySpan<byte>> hash, CancellationToken cancel)
    {
        await using var writer = new HashingFileWriter(file, 0, hash, static _ => { }, cancel);
        await HandOver(writer, body, null);
        await writer.FinishAsync();
    }

    /// <summary>Rents, fills and hands over buffer by buffer: whole ones, or pieces of random sizes up to a whole one.</summary>
    private static async Task HandOver(HashingFileWriter writer, byte[] body, Random? pieces)
    {
        for (var at = 0; at < body.Length;)
        {
            var buffer = await writer.RentAsync();
            var count = Math.Min(body.Length - at, pieces?.Next(1, Buffer + 1) ?? Buffer);
            body.AsSpan(at, count).CopyTo(buffer);
            writer.HandOver(buffer, count);
            at += count;
        }
    }
}
