namespace Warline.Render.Shaders;

/// <summary>
/// The lit programs of one form (instanced or single), one per set of features, compiled when first asked for.
/// Each frame's lighting and shadows reach a program the first time it is used in that frame.
/// </summary>
internal sealed class LitProgramSet : IDisposable
{
    readonly bool instanced;
    readonly Dictionary<LitFeatures, LitProgram> programs = new();
    readonly Dictionary<LitFeatures, int> setUpInFrame = new();
    FrameLighting lighting;
    ShadowFrame? shadows;
    int frame;

    public LitProgramSet(bool instanced) => this.instanced = instanced;

    /// <summary>Starts a frame: every program gets these values before its first draw in it.</summary>
    public void BeginFrame(in FrameLighting frameLighting, ShadowFrame? frameShadows)
    {
        lighting = frameLighting;
        shadows = frameShadows;
        frame++;
    }

    /// <summary>The program with exactly these features, ready for this frame.</summary>
    public LitProgram Get(LitFeatures features)
    {
        if (!programs.TryGetValue(features, out var program))
        {
            program = new LitProgram(instanced, features);
            programs.Add(features, program);
        }
        if (!setUpInFrame.TryGetValue(features, out int last) || last != frame)
        {
            setUpInFrame[features] = frame;
            program.SetFrame(lighting);
            program.SetShadows(shadows);
        }
        return program;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
    }
}
