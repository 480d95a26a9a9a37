namespace Warline.Bench;

/// <summary>Every suite the harness knows. A new suite is one file and one line here.</summary>
public static class BenchSuites
{
    public static IReadOnlyList<IBenchSuite> All { get; } = new IBenchSuite[]
    {
        new CoreSuite(),
        new QualitySuite(),
        new AnimationSuite(),
        new PhysicsSuite(),
        new RenderSuite(),
        new GameFrameSuite(),
        new UiSuite(),
        new ServicesSuite(),
        new BattleSuite(),
        new TweenSuite(),
        new BattleEndSuite(),
        new BattleGarbageSuite(),
    };
}
