namespace Warline.TestSupport;

/// <summary>
/// The test collections. Tests that make an engine share the running engine, which game code reaches through a
/// process-wide facade, so they stay in the assembly's one serial collection; the few that touch no engine and
/// no process-wide state run beside it in their own.
/// </summary>
public static class TestCollections
{
    /// <summary>Tests of plain types: no engine, no window, no static that another test writes.</summary>
    public const string NoEngine = "no engine";
}
