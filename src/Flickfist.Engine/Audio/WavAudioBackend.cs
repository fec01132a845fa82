using System.Buffers.Binary;

namespace Flickfist.Engine;

/// <summary>
/// The offline mixer: each frame mixes exactly that frame's share of samples into a 16-bit stereo
/// 48 kHz WAV file, so the file is what a player would have heard, as long as the run. The header's
/// sizes are written on <see cref="Dispose"/> where the file can seek; into a pipe the header says
/// "as long as the stream", which players and converters read as far as it goes. A write that fails
/// (a full disk) ends the recording there, said once in the log; the game plays on.
/// </summary>
public sealed class WavAudioBackend : IAudioBackend, IDisposable
{
    private readonly FileStream _file;
    private readonly short[] _samples = new short[AudioMixer.MaxBlockFrames * 2];
    private readonly byte[] _bytes = new byte[AudioMixer.MaxBlockFrames * 4];
    private double _owed;
    private bool _closed;
    private readonly bool _seekable;

    /// <summary>
    /// Opens the file and writes its header through to it, so a target that cannot take bytes (a full
    /// disk, /dev/full, a FIFO nothing reads) throws IOException here, before the run, and not at its end.
    /// </summary>
    public WavAudioBackend(string path)
    {
        _file = OutputFile.Create(path, 1 << 16);
        try
        {
            _seekable = _file.CanSeek;
            WriteHeader(_seekable ? 0 : StreamedFrames);
            _file.Flush(true);
        }
        catch
        {
            _file.Dispose();
            throw;
        }
    }

    /// <summary>Frames the header claims in a pipe, where the length is not known until the end: the largest it can say.</summary>
    private const long StreamedFrames = (uint.MaxValue - 36) / 4;

    /// <summary>Why the recording stopped before the run ended, or null.</summary>
    public string? Failure { get; private set; }

    public long FramesWritten { get; private set; }

    public void Started(in AudioEvent e)
    {
    }

    public void Advance(AudioMixer mixer, float realSeconds)
    {
        if (_closed) return;
        _owed += realSeconds * (double)AudioMixer.SampleRate;
        // A hair of tolerance so that 1/60 s in floats still comes out at 800 samples every frame.
        var frames = (long)Math.Floor(_owed + 1e-3);
        _owed -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, AudioMixer.MaxBlockFrames);
            var samples = _samples.AsSpan(0, n * 2);
            mixer.Mix(samples);
            var bytes = _bytes.AsSpan(0, n * 4);
            for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], samples[i]);
            try
            {
                _file.Write(bytes);
            }
            catch (IOException e)
            {
                Stop(e);
                return;
            }
            frames -= n;
            FramesWritten += n;
        }
    }

    private void WriteHeader(long frames)
    {
        var data = frames * 4;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, data));
        _file.Write(h);
    }

    /// <summary>The file took no more: what it has is kept (its header as long as it was made), the game goes on.</summary>
    private void Stop(IOException e)
    {
        Failure = e.Message;
        _closed = true;
        Log.Warning($"The sound recording stopped after {FramesWritten} samples: {e.Message}");
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // What the buffer held did not fit either.
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        try
        {
            if (_seekable)
            {
                _file.Seek(0, SeekOrigin.Begin);
                WriteHeader(FramesWritten);
            }
            _file.Flush(true);
        }
        catch (IOException e)
        {
            Stop(e);
            return;
        }
        _closed = true;
        _file.Dispose();
    }
}
