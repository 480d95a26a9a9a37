using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>Whether the game runs without a window belongs to its engine, not to the process.</summary>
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
}
