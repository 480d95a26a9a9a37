using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>Whether the game runs without a window, and who hears the player back out, belong to its engine, not to the process.</summary>
public class HeadlessFlagTests
{
    [Fact]
    public void Only_the_headless_hosts_engine_is_headless_and_an_engine_made_after_it_is_not()
    {
        using (var world = new TestWorld())
        {
            Assert.True(Application.isHeadless);
            var windowEngine = new Engine(new EngineOptions { ContentRoot = world.ContentDir, DataDirectory = world.DataDir, LogToConsole = false });
            Assert.False(Application.isHeadless);
            windowEngine.Shutdown();
            world.Engine.MakeCurrent();
            Assert.True(Application.isHeadless);
        }
        Assert.False(Application.isHeadless);   // no engine runs
    }

    [Fact]
    public void A_back_request_reaches_only_the_screens_of_the_engine_that_runs()
    {
        var heard = new List<string>();
        void First() => heard.Add("first");
        void Second() => heard.Add("second");
        using (var first = new TestWorld())
        {
            // The first engine's screen never unsubscribes, as one left showing when its engine ended.
            Application.BackRequested += First;
            Application.RequestBack();
            using (var second = new TestWorld())
            {
                Application.BackRequested += Second;
                Application.RequestBack();
                Application.BackRequested -= Second;
                Application.RequestBack();
            }
            first.Engine.MakeCurrent();
            Application.RequestBack();
        }
        Application.RequestBack();   // no engine runs: nobody to ask, and no failure
        Assert.Equal(new[] { "first", "second", "first" }, heard);
    }
}
