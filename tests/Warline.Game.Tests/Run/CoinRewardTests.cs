/*
 * Checks the coins paid on the level-complete screen: the payment itself, the second payment
 * through the coin burst or an advertisement, and the flight of the burst's coins. Each test
 * begins in WonWith, which wins a level with a chosen amount earned and stops just after the
 * screen opens. From there the tests step game time and compare the stored balance, the texts and
 * the coin objects, so their waits are tied to the game's own delays.
 */
using Warline.Game.Economy;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Run;

public class CoinRewardTests
{
    /// <summary>
    /// Returns a world whose complete screen has been open for about 0.1 s. The earned amount is
    /// replaced after the win but before the screen opens, since the screen pays out whatever it
    /// finds there. The caller owns the world and disposes it.
    /// </summary>
    static GameWorld WonWith(int earned, int coins = 0)
    {
        var world = new GameWorld(("coins", coins), ("isTutorailUpgradeOver", 1));
        world.WinLevel();
        GameStatic.earnedGold = earned;
        world.TickSeconds(2.6f);
        Assert.True(world.Shown("Level Complete"));
        return world;
    }

    [Fact]
    public void TheCompleteScreenPaysOnceAndShowsContinueThreeSecondsLater()
    {
        using var world = WonWith(37, coins: 5);

        // The 5 coins held plus 37 earned make 42, already stored while the counter on screen is
        // still climbing.
        Assert.Equal(42, world.Prefs.GetInt("coins"));
        Assert.Equal("37", world.Text("Earned Coins Text"));
        Assert.Equal("37", world.Text("Double Coins Amount"));
        Assert.False(world.Shown("Continue Button"));
        // The screen opened 0.1 s ago; continue comes 3 s after that.
        world.TickSeconds(2.8f);
        Assert.Equal("42", world.Text("Coin Text"));   // counted up by now
        Assert.False(world.Shown("Continue Button"));
        // 0.1 + 2.8 s was 2.9 s after opening, just short of the delay; this step takes it to
        // about 3.1 s.
        world.TickSeconds(0.2f);
        Assert.True(world.Shown("Continue Button"));
        Assert.Equal(42, world.Prefs.GetInt("coins"));
    }

    [Fact]
    public void OnlyTheFirstRewardOfALevelPaysAgain()
    {
        using var world = WonWith(37);
        var burst = CollectAnim.collectAnim;

        burst.EnableAnim();
        // The two waits bracket the payment: nothing at 1.9 s, and 37 more by 2.2 s, making 74.
        world.TickSeconds(1.9f);
        Assert.Equal(37, world.Prefs.GetInt("coins"));
        world.TickSeconds(0.3f);
        Assert.Equal(74, world.Prefs.GetInt("coins"));
        Assert.Equal(20, burst.prefabsReference.Count);

        // A second burst plays in full but must not pay, so the balance stays at 74 after three
        // seconds.
        burst.EnableAnim();
        world.TickSeconds(3f);

        Assert.Equal(74, world.Prefs.GetInt("coins"));
        Assert.Equal(20, burst.prefabsReference.Count);
        // The list holds only the latest 20 coins, while those of both bursts are still children
        // of the origin, hence 40.
        Assert.Equal(40, world.Object("Coin Burst Origin").transform.childCount);
    }

    [Fact]
    public void BurstCoinsLandOnTheCoinCounter()
    {
        using var world = WonWith(10);
        CollectAnim.collectAnim.EnableAnim();
        // The last coin sets off well after the first; each one goes out when it reaches the counter.
        world.TickSeconds(1.5f);
        Assert.Contains(CollectAnim.collectAnim.prefabsReference, c => c.activeSelf);
        world.TickSeconds(2.5f);

        var counter = world.Object("Coin Icon").transform.position;
        foreach (var coin in CollectAnim.collectAnim.prefabsReference)
        {
            Assert.False(coin.activeSelf);
            Assert.Equal(counter.X, coin.transform.position.X, 2);
            Assert.Equal(counter.Y, coin.transform.position.Y, 2);
        }
    }

    [Fact]
    public void TheDoubleCoinsButtonPaysAfterAWatchedAdvertisement()
    {
        using var world = WonWith(25);
        world.TickSeconds(2f);

        world.Click("Double Coins Button");
        // Long enough for the advertisement to be watched through and the reward to follow: 25
        // becomes 50.
        world.TickSeconds(12f);

        Assert.Equal(50, world.Prefs.GetInt("coins"));
    }

    [Fact]
    public void LeavingTheScreenRemovesTheBurstsCoins()
    {
        using var world = WonWith(10);
        CollectAnim.collectAnim.EnableAnim();
        world.TickSeconds(1f);
        // Copied, so the coins can still be checked if disabling the component changes the list
        // itself.
        var coins = CollectAnim.collectAnim.prefabsReference.ToList();

        CollectAnim.collectAnim.enabled = false;
        // Destroyed objects are checked only after a tick, which gives the removal a frame to
        // happen.
        world.Tick();

        Assert.All(coins, c => Assert.False(c.IsAlive()));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void CoinsScatterAroundTheBurstInWindowPixelsAtEverySize(int width, int height)
    {
        using var world = WonWith(10);
        world.Engine.ScreenSize = new System.Numerics.Vector2(width, height);
        // The new size is set after the screen has opened, so the layout gets two ticks to follow
        // before the burst starts.
        world.Tick(2);
        var burst = CollectAnim.collectAnim;
        burst.EnableAnim();
        // The first coins have reached their scatter points and wait there before the flight.
        world.TickSeconds(0.75f);

        var centre = burst.transform.position;
        var scattered = burst.prefabsReference.Take(6).ToList();
        Assert.All(scattered, coin =>
        {
            Assert.True(coin.activeSelf);
            var p = coin.transform.position;
            float d = new System.Numerics.Vector2(p.X - centre.X, p.Y - centre.Y).Length();
            // moveRadius is compared directly with a distance in pixels, with half a pixel allowed
            // for rounding.
            Assert.True(d <= burst.moveRadius + 0.5f, $"a coin at {p} is {d} px from the burst at {centre}");
        });
    }
}
