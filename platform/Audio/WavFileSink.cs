/*
 * Turns float samples into 16-bit little-endian PCM behind a 44-byte header. The constructor
 * writes a header with zero data length, so samples start right after it; Write appends them and
 * counts them in samples. Once at least a second of sound has gathered since the last header,
 * WriteHeader seeks back, rewrites the sizes and returns to the end. Close does this a last time,
 * and later writes are ignored.
 */
using System.Buffers.Binary;

namespace Warline.Platform.Audio;

/// <summary>
/// Writes the mix to a wav file: 16-bit mono PCM at the mixer's rate. The header's sizes are brought up to date
/// every second of sound and at the end, so a run that stops early still leaves a file players can read.
/// </summary>
public sealed class WavFileSink : IAudioSink, IDisposable
{
    const int HeaderBytes = 44;

    readonly FileStream file;
    readonly byte[] buffer = new byte[8192 * 2];
    long samples;
    long samplesAtLastHeader;
    bool closed;

    public WavFileSink(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The sound file {full} cannot be written: {ex.Message}", ex);
        }
        FilePath = full;
        WriteHeader();
    }

    public string FilePath { get; }

    public long SamplesWritten => samples;

    public void Write(ReadOnlySpan<float> mix)
    {
        if (closed) return;
        while (mix.Length > 0)
        {
            // The buffer holds 8192 samples of two bytes, so a longer mix goes out in several
            // chunks.
            int n = Math.Min(mix.Length, buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                // Clamping keeps loud mixes from wrapping around in the cast: 1.5 becomes 32767
                // and -1 becomes -32767.
                float v = Math.Clamp(mix[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), (short)MathF.Round(v * short.MaxValue));
            }
            file.Write(buffer, 0, n * 2);
            samples += n;
            mix = mix[n..];
        }
        if (samples - samplesAtLastHeader >= AudioMixer.SampleRate) WriteHeader();
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        long data = samples * 2;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 + 44 - 8 = 2036.
        // Sizes too big for 32 bits stay at the maximum instead of wrapping.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, data + HeaderBytes - 8));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);                  // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);                  // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, data));
        long at = file.Position;
        file.Position = 0;
        file.Write(h);
        // On the first call the position was 0, so the maximum moves it past the header; later it
        // returns to the end of the samples.
        file.Position = Math.Max(at, HeaderBytes);
        file.Flush();
        samplesAtLastHeader = samples;
    }

    public void Close()
    {
        if (closed) return;
        WriteHeader();
        closed = true;
        file.Dispose();
    }

    public void Dispose() => Close();
}
