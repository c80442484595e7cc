/*
 * Calls the native Opus library through function pointers that are looked up by name at run time.
 * TryLoad opens the file and resolves the exports before it hands out an instance, which then
 * makes encoders and decoders. Each of those borrows the instance's pointers and owns one codec
 * state through a SafeHandle. Load failures come back as text and creation failures throw, while
 * errors on a single frame pass through as Opus codes.
 */
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// The native Opus library's entry points, loaded from one file by its full path. The library stays loaded for the
/// life of the process, as the encoders and decoders made from it may live as long.
/// </summary>
internal sealed unsafe class NativeOpus
{
    private const int ApplicationVoip = 2048;
    private const int SetBitrateRequest = 4002;
    private const int SetSignalRequest = 4024;
    private const int SignalVoice = 3001;
    private const int Ok = 0;

    /// <summary>
    /// The casts in the constructor are unchecked, so each signature must match the C declaration
    /// exactly; a wrong one corrupts the call instead of failing to load.
    /// </summary>
    private readonly delegate* unmanaged<int, int, int, int*, nint> _encoderCreate;
    private readonly delegate* unmanaged<nint, int, int, int> _encoderCtl;
    private readonly delegate* unmanaged<nint, short*, int, byte*, int, int> _encode;
    private readonly delegate* unmanaged<nint, void> _encoderDestroy;
    private readonly delegate* unmanaged<int, int, int*, nint> _decoderCreate;
    private readonly delegate* unmanaged<nint, byte*, int, short*, int, int, int> _decode;
    private readonly delegate* unmanaged<nint, void> _decoderDestroy;

    private NativeOpus(nint library)
    {
        _encoderCreate = (delegate* unmanaged<int, int, int, int*, nint>)Export(library, "opus_encoder_create");
        // The controls take their value as a variadic argument; one integer is passed as the first one would be.
        _encoderCtl = (delegate* unmanaged<nint, int, int, int>)Export(library, "opus_encoder_ctl");
        _encode = (delegate* unmanaged<nint, short*, int, byte*, int, int>)Export(library, "opus_encode");
        _encoderDestroy = (delegate* unmanaged<nint, void>)Export(library, "opus_encoder_destroy");
        _decoderCreate = (delegate* unmanaged<int, int, int*, nint>)Export(library, "opus_decoder_create");
        _decode = (delegate* unmanaged<nint, byte*, int, short*, int, int, int>)Export(library, "opus_decode");
        _decoderDestroy = (delegate* unmanaged<nint, void>)Export(library, "opus_decoder_destroy");
        // The text belongs to the library, so it is copied into a managed string.
        Version = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint>)Export(library, "opus_get_version_string"))()) ?? "no version";
    }

    /// <summary>The library's own version text, such as "libopus 1.4".</summary>
    public string Version { get; }

    public static bool TryLoad(string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out NativeOpus? native, out string problem)
    {
        // Stays null if the constructor throws, because the assignment below happens only once
        // every export is found.
        native = null;
        if (!NativeLibrary.TryLoad(file, out var library))
        {
            problem = "it is no library of this machine";
            return false;
        }
        try
        {
            native = new NativeOpus(library);
            problem = "";
            return true;
        }
        catch (EntryPointNotFoundException missing)
        {
            // Freeing is possible only here: no instance exists yet, so nothing holds a pointer
            // into the library.
            NativeLibrary.Free(library);
            problem = missing.Message;
            return false;
        }
    }

    public IFrameEncoder NewEncoder(int bitrate)
    {
        int error;
        var state = _encoderCreate(AudioFormat.SampleRate, 1, ApplicationVoip, &error);
        Check(state, error, "an encoder");
        // Wrapped before the settings are applied, so that if Control throws, the state already
        // has an owner whose finaliser releases it.
        var encoder = new Encoder(this, state);
        Control(state, SetBitrateRequest, bitrate);
        Control(state, SetSignalRequest, SignalVoice);
        return encoder;
    }

    public IFrameDecoder NewDecoder()
    {
        int error;
        var state = _decoderCreate(AudioFormat.SampleRate, 1, &error);
        Check(state, error, "a decoder");
        return new Decoder(this, state);
    }

    private void Control(nint state, int request, int value)
    {
        var result = _encoderCtl(state, request, value);
        if (result != Ok)
            throw new InvalidOperationException($"The native voice codec refused the setting {request} = {value}: {OpusErrors.Describe(result)}.");
    }

    /// <summary>
    /// Either sign of failure is enough: a null state with error -7 reads "could not make an
    /// encoder: a failed allocation".
    /// </summary>
    private static void Check(nint state, int error, string what)
    {
        if (state == 0 || error != Ok)
            throw new InvalidOperationException($"The native voice codec could not make {what}: {OpusErrors.Describe(error)}.");
    }

    /// <summary>
    /// Throws EntryPointNotFoundException for a missing name, which TryLoad catches; a null pointer
    /// let through would crash at its first call.
    /// </summary>
    private static nint Export(nint library, string name) => NativeLibrary.GetExport(library, name);

    /// <summary>One native encoder or decoder state, released once: by Dispose or, failing that, by the finaliser.</summary>
    private sealed class State : SafeHandle
    {
        private readonly delegate* unmanaged<nint, void> _destroy;

        public State(nint state, delegate* unmanaged<nint, void> destroy)
            : base(0, ownsHandle: true)
        {
            SetHandle(state);
            _destroy = destroy;
        }

        /// <summary>
        /// SafeHandle skips ReleaseHandle for an invalid handle, so the destroy function is not
        /// called with null.
        /// </summary>
        public override bool IsInvalid => handle == 0;

        /// <summary>
        /// May run on the finaliser thread. The native function returns nothing, so success is
        /// reported regardless.
        /// </summary>
        protected override bool ReleaseHandle()
        {
            _destroy(handle);
            return true;
        }
    }

    private sealed class Encoder(NativeOpus opus, nint state) : IFrameEncoder
    {
        private readonly State _state = new(state, opus._encoderDestroy);

        /// <summary>
        /// The library reads 960 samples whatever the span's length, so the caller must pass a
        /// whole frame, as VoiceEncoder checks. The packet limit is the smaller of the buffer and
        /// 1275: a buffer of 4000 bytes gives 1275, one of 100 gives 100.
        /// </summary>
        public int Encode(ReadOnlySpan<short> frame, Span<byte> packet)
        {
            fixed (short* pcm = frame)
            fixed (byte* data = packet)
                return opus._encode(_state.DangerousGetHandle(), pcm, AudioFormat.FrameSamples, data, Math.Min(packet.Length, VoiceEncoder.MaxPacketBytes));
        }

        public void Dispose() => _state.Dispose();
    }

    private sealed class Decoder(NativeOpus opus, nint state) : IFrameDecoder
    {
        private readonly State _state = new(state, opus._decoderDestroy);

        public int Decode(ReadOnlySpan<byte> packet, Span<short> frame)
        {
            // A null pointer with length 0 tells Opus the packet was lost, and it then conceals
            // 960 samples. The final 0 turns off decoding from forward error correction data. The
            // frame needs room for 960 samples, which VoiceDecoder checks first.
            fixed (byte* data = packet)
            fixed (short* pcm = frame)
                return opus._decode(_state.DangerousGetHandle(), packet.IsEmpty ? null : data, packet.Length, pcm, AudioFormat.FrameSamples, 0);
        }

        public void Dispose() => _state.Dispose();
    }
}
