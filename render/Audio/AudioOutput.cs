using Raylib_cs;
using Warline.Platform.Audio;
using Warline.Platform.Diagnostics;

namespace Warline.Render.Audio;

/// <summary>
/// The sound device, fed with the engine's mix through one audio stream. Where there is no device (Xvfb, CI) it
/// says so once and the game runs silently; the mix still reaches any other sink (<c>--audio-out</c>).
/// </summary>
internal sealed unsafe class AudioOutput : IAudioSink, IDisposable
{
    // Samples per device buffer: about 46 ms at the mixer's rate; the device holds two.
    const int BufferFrames = 1024;

    // At most this much sound waits for the device; beyond it the oldest goes, so a stall never builds a lag.
    const int QueueFrames = AudioMixer.SampleRate / 4;

    readonly bool ready;
    readonly float[] queue = new float[QueueFrames];
    readonly float[] block = new float[BufferFrames];
    int queueStart, queueCount;
    AudioStream stream;

    public AudioOutput()
    {
        if (AudioDeviceProbe.WorthTrying())
        {
            // Raylib's own warning would make a second line about the same thing.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready)
        {
            Log.Info("No audio device; the game runs silently.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 1);
        Raylib.PlayAudioStream(stream);
    }

    public bool Ready => ready;

    public void Write(ReadOnlySpan<float> samples)
    {
        if (!ready) return;
        foreach (var s in samples)
        {
            if (queueCount == QueueFrames) { queueStart = (queueStart + 1) % QueueFrames; queueCount--; }
            queue[(queueStart + queueCount) % QueueFrames] = s;
            queueCount++;
        }
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            int n = Math.Min(BufferFrames, queueCount);
            for (int i = 0; i < n; i++) block[i] = queue[(queueStart + i) % QueueFrames];
            Array.Clear(block, n, BufferFrames - n);   // a short frame: a moment of silence, not a stale buffer
            queueStart = (queueStart + n) % QueueFrames;
            queueCount -= n;
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Close() { }

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
