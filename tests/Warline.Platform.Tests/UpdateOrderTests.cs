using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>
/// However behaviours are switched back on (a whole army at the start of a battle, in the order of its list),
/// the next frame updates them in creation order.
/// </summary>
public class UpdateOrderTests
{
    [Theory]
    [InlineData("reverse", "11 10 9 8 7 6 5 4 3 2 1 0")]
    [InlineData("evens then odds", "0 2 4 6 8 10 1 3 5 7 9 11")]
    [InlineData("back half first", "6 7 8 9 10 11 0 1 2 3 4 5")]
    [InlineData("some only", "9 3 7")]
    [InlineData("one", "5")]
    public void Behaviours_switched_on_in_any_order_update_in_creation_order(string scenario, string switchOnOrder)
    {
        using var world = new TestWorld();
        var all = Enumerable.Range(0, 12).Select(i => new GameObject(i.ToString()).AddComponent<HookLogger>()).ToArray();
        var order = switchOnOrder.Split(' ').Select(int.Parse).ToArray();
        world.Tick();
        foreach (int i in order) all[i].enabled = false;
        world.Tick();
        foreach (int i in order) all[i].enabled = true;
        world.Tick();
        HookLog.Clear();

        world.Tick();

        var updates = HookLog.Text.Split(' ').Where(e => e.EndsWith(".Update")).Select(e => e[..e.IndexOf('.')]);
        Assert.True(string.Join(" ", Enumerable.Range(0, 12)) == string.Join(" ", updates), scenario);
    }
}
