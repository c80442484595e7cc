using System.Diagnostics;
using Engine.Audio;

namespace Voice;

/// <summary>
/// A client's audio thread: every 20 ms it reads the microphone for the transmitting channel and plays one frame
/// of every speaker heard. It starts when there is first something to send or play and runs until the client
/// is uninitialised; the capture, codecs and voices are made, used and disposed on it alone.
/// </summary>
internal sealed class AudioLoop
{
    private static readonly TimeSpan s_frame = TimeSpan.FromMilliseconds(20);

    // After a stall (a loaded machine) the loop plays at most this many frames at once and drops the rest of the debt.
    private const int MostFramesAtOnce = 5;

    private readonly IAudioService _audio;
    private readonly Transmitter _transmitter;
    private readonly Lock _lock = new();
    private readonly List<IncomingAudio> _incoming = [];
    private readonly List<IncomingAudio> _incomingSnapshot = [];
    private readonly byte[] _packet = new byte[AudioFrame.MaxPacketBytes];
    private readonly short[] _pcm = new short[AudioFormat.FrameSamples];
    private CancellationTokenSource? _stop;
    private volatile bool _running;

    public AudioLoop(IAudioService audio)
    {
        _audio = audio;
        _transmitter = new Transmitter(audio);
    }

    /// <summary>Where the player's voice goes now; none stops the microphone. From the main thread.</summary>
    public void Transmit(TransmitTarget? target)
    {
        if (_transmitter.Target == target)
            return;
        _transmitter.Target = target;
        if (target is not null)
            EnsureRunning();
    }

    public bool Muted
    {
        set => _transmitter.Muted = value;
    }

    /// <summary>Plays what <paramref name="incoming"/> buffers, until it is closed.</summary>
    public void Add(IncomingAudio incoming)
    {
        lock (_lock)
            _incoming.Add(incoming);
    }

    /// <summary>Starts the thread, once; from any thread.</summary>
    public void EnsureRunning()
    {
        if (_running)
            return;
        lock (_lock)
        {
            if (_stop is not null)
                return;
            _running = true;
            _stop = new CancellationTokenSource();
            _ = Task.Factory.StartNew(() => RunAsync(_stop.Token), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
        }
    }

    public void Stop()
    {
        lock (_lock)
        {
            _stop?.Cancel();
            _stop = null;
            _running = false;
        }
    }

    private async Task RunAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(s_frame);
        var clock = Stopwatch.StartNew();
        long framesPlayed = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false))
            {
                var due = clock.Elapsed.Ticks / s_frame.Ticks - framesPlayed;
                if (due > MostFramesAtOnce)
                {
                    framesPlayed += due - MostFramesAtOnce;
                    due = MostFramesAtOnce;
                }
                framesPlayed += due;
                RunFrames((int)due);
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _transmitter.Close();
            foreach (var incoming in Snapshot())
                incoming.Close();
        }
    }

    private void RunFrames(int frames)
    {
        try
        {
            _transmitter.Run();
            foreach (var incoming in Snapshot())
            {
                if (!incoming.Play(frames, _audio, _packet, _pcm))
                    Forget(incoming);
            }
        }
        catch (Exception exception)
        {
            Engine.Log.Error("The voice audio thread failed a frame; it goes on with the next.");
            Engine.Log.Exception(exception);
        }
    }

    private List<IncomingAudio> Snapshot()
    {
        lock (_lock)
        {
            _incomingSnapshot.Clear();
            _incomingSnapshot.AddRange(_incoming);
        }
        return _incomingSnapshot;
    }

    private void Forget(IncomingAudio incoming)
    {
        lock (_lock)
            _incoming.Remove(incoming);
    }
}

/// <summary>Where the player's voice goes: a channel of one connection, and the player's name in it.</summary>
internal sealed record TransmitTarget(ServiceLink Link, string Channel, string Account);
