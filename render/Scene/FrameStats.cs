namespace Warline.Render.Scene;

/// <summary>What the last frame cost: draw calls and instances drawn, for the F3 read-out and the benchmarks.</summary>
internal sealed class FrameStats
{
    public int DrawCalls;
    public int Instances;
    public int ShadowDrawCalls;
    /// <summary>Casters drawn into the shadow map, counted once per cascade they go into.</summary>
    public int ShadowInstances;
    public int Particles;
    /// <summary>Blob shadows drawn (one per model in reach, where blobs are the shadows).</summary>
    public int Blobs;
    /// <summary>Vertices and triangles the lit passes sent to the device (shadow passes not counted).</summary>
    public long Vertices, Triangles;
    public int TargetWidth, TargetHeight;
    /// <summary>Samples a pixel of the scene's picture holds (1 unless multisampled).</summary>
    public int Samples = 1;
    /// <summary>Time spent on the CPU sorting renderers into batches, in microseconds.</summary>
    public double GatherMicroseconds;

    public void Reset()
    {
        DrawCalls = Instances = ShadowDrawCalls = ShadowInstances = Particles = Blobs = 0;
        Vertices = Triangles = 0;
    }
}
