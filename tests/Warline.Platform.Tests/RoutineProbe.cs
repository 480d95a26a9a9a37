using System.Collections;
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>Routines and delayed calls that record the frame they ran in.</summary>
public sealed class RoutineProbe : Behaviour
{
    public readonly List<int> resumedAt = new();
    public readonly List<int> calledAt = new();
    public int ticks;

    public IEnumerator WaitScaled(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        resumedAt.Add(Time.frameCount);
    }

    public IEnumerator WaitRealtime(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        resumedAt.Add(Time.frameCount);
    }

    public IEnumerator WaitFrame()
    {
        yield return null;
        resumedAt.Add(Time.frameCount);
    }

    public IEnumerator WaitFixed()
    {
        yield return new WaitForFixedUpdate();
        resumedAt.Add(Time.frameCount);
    }

    /// <summary>Counts one a frame, for ever.</summary>
    public IEnumerator Tick()
    {
        while (true)
        {
            ticks++;
            yield return null;
        }
    }

    /// <summary>A routine that waits for another one to end.</summary>
    public IEnumerator Outer()
    {
        yield return StartCoroutine(WaitScaled(0.1f));
        resumedAt.Add(-Time.frameCount);
    }

    public void Ping() => calledAt.Add(Time.frameCount);
}
