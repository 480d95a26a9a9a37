using System.Collections;

namespace Warline.Platform.Core;

/// <summary>A handle to a running timed routine; pass it to StopCoroutine, or yield it to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly string? methodName;
    internal object? waitFor;          // the current yield instruction
    internal double resumeAt;          // scaled or unscaled clock value
    internal long resumeAfterFrame;
    internal bool stopped;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
        methodName = RoutineName(routine);
    }

    public bool IsRunning => !stopped;

    // Compiler-generated iterator types are named "<MethodName>d__N".
    static string? RoutineName(IEnumerator e)
    {
        var n = e.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return null;
    }
}

/// <summary>Wait this many seconds of scaled game time (time scale 0 holds it).</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resume after the next fixed step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Resume once the condition holds, checked once per frame.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>Resume once the condition no longer holds, checked once per frame.</summary>
public sealed class WaitWhile
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
}
