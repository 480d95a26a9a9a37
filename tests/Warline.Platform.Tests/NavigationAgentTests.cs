/*
 * Checks that navigation agents find their way round obstacles, stop where they should and keep
 * their path up to date. Wall and Agent build the scene inside a physics test host, SetDestination
 * gives the order, and ticks carry it out at fifty to the second. Tests then read the agent's
 * position, velocity and path corners. Where a wall is in the way, InsideWall is asked after each
 * tick, so cutting through it for a moment also fails.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Navigation;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class NavigationAgentTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance of this class, and so its own host, which Dispose ends.
    /// </summary>
    readonly PhysicsTestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>A wall across the X axis at z = <paramref name="z"/>, from x = -<paramref name="halfLength"/> to +.</summary>
    GameObject Wall(float z, float halfLength = 4f, float x = 0f)
    {
        var go = new GameObject("Wall");
        go.transform.position = new Vector3(x, 1f, z);
        // Centred at height 1 and 2 high, the box stands on the ground from 0 to 2. Its faces lie
        // 0.25 either side of z.
        go.AddComponent<BoxCollider>().size = new Vector3(halfLength * 2, 2f, 0.5f);
        go.AddComponent<NavMeshObstacle>();
        return go;
    }

    NavMeshAgent Agent(Vector3 at, bool withBody)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        // With a body the agent starts one unit higher, and its rotation is frozen so that contact
        // with a wall or the ground cannot tip it over.
        if (withBody)
        {
            go.transform.position = at + new Vector3(0, 1, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            go.AddComponent<CapsuleCollider>();
        }
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        return agent;
    }

    /// <summary>
    /// Compares X and Z only, for a wall that is neither turned nor scaled. For the usual wall at
    /// the origin and a radius of 0.2, inside means |x| below 4.2 and |z| below 0.45.
    /// </summary>
    static bool InsideWall(Vector3 p, GameObject wall, float radius)
    {
        var box = wall.GetComponent<BoxCollider>()!;
        var c = wall.transform.position;
        return MathF.Abs(p.X - c.X) < box.size.X / 2 + radius && MathF.Abs(p.Z - c.Z) < box.size.Z / 2 + radius;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_a_wall_to_its_destination_and_never_through_it(bool withBody)
    {
        // Only an agent with a body needs ground to stand on.
        if (withBody) t.Ground();
        var wall = Wall(0f);
        var agent = Agent(new Vector3(0.3f, 0, -5f), withBody);
        agent.SetDestination(new Vector3(0, 0, 5f));
        // The tick limit ends the loop if the agent gets stuck; the position checks below then
        // fail.
        for (int i = 0; i < 400 && agent.remainingDistance > 0.01f; i++)
        {
            t.Tick();
            // Its body may touch the wall's face, never reach into it.
            Assert.False(InsideWall(agent.transform.position, wall, 0.2f), $"inside the wall at {agent.transform.position}");
        }
        t.Tick();
        var end = agent.transform.position;
        Assert.Equal(0f, end.X, 1);
        Assert.Equal(5f, end.Z, 1);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void The_path_bends_round_the_wall_and_is_longer_than_the_straight_line()
    {
        Wall(0f);
        var agent = Agent(new Vector3(0, 0, -5f), false);
        agent.SetDestination(new Vector3(0, 0, 5f));
        t.Tick();
        Assert.True(agent.pathCorners.Count >= 2, "a straight path through the wall");
        // The straight line is 10 long. By way of the wall's end at x = 4 it is about 12.8, so 11
        // tells the two apart.
        Assert.True(agent.remainingDistance > 11f, $"remaining {agent.remainingDistance}");
        // The last corner is the destination itself, at x = 0, and is left out.
        Assert.All(agent.pathCorners.SkipLast(1), c => Assert.True(MathF.Abs(c.X) >= 4f, $"corner {c} within the wall's span"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void An_agent_stops_within_its_stopping_distance(float stop)
    {
        var agent = Agent(Vector3.Zero, false);
        agent.stoppingDistance = stop;
        agent.SetDestination(new Vector3(10, 0, 0));
        t.Tick(200);
        // With a stopping distance of 1.5, for example, the agent must come to rest at x = 8.5,
        // give or take 0.01.
        float left = 10f - agent.transform.position.X;
        Assert.InRange(left, stop - 0.01f, stop + 0.01f);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_place_and_goes_on_when_resumed()
    {
        var agent = Agent(Vector3.Zero, false);
        agent.SetDestination(new Vector3(10, 0, 0));
        t.Tick(25);
        agent.isStopped = true;
        var held = agent.transform.position;
        t.Tick(25);
        // The comparison is exact: a stopped agent may not drift at all. It keeps its path, so
        // clearing isStopped is enough to send it on without a new destination.
        Assert.Equal(held, agent.transform.position);
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        t.Tick(200);
        Assert.Equal(10f, agent.transform.position.X, 2);
    }

    [Fact]
    public void An_agent_walks_at_its_speed_after_speeding_up()
    {
        var agent = Agent(Vector3.Zero, false);
        // High enough to reach full speed within the first tick, so one second at speed 4 covers
        // about 4 units.
        agent.acceleration = 1000f;
        agent.SetDestination(new Vector3(100, 0, 0));
        t.Tick(50);   // one second
        Assert.Equal(4f, agent.transform.position.X, 1);
        Assert.Equal(4f, agent.velocity.Length(), 3);
    }

    [Theory]
    [InlineData("a wall put up in its way")]
    [InlineData("a wall moved into its way")]
    public void An_agent_walks_round_an_obstacle_that_appears_after_it_set_off(string how)
    {
        var agent = Agent(new Vector3(0, 0, -6f), false);
        // Out of the way at z = -30, behind the agent's start, so the first path is straight in
        // both cases.
        var far = Wall(-30f);   // some obstacle exists from the start
        agent.SetDestination(new Vector3(0, 0, 6f));
        t.Tick(10);
        var wall = how == "a wall put up in its way" ? Wall(0f) : far;
        // Here no obstacle is added; the agent must notice that an existing one has moved.
        if (wall == far) wall.transform.position = new Vector3(0, 1, 0);
        for (int i = 0; i < 400 && agent.remainingDistance > 0.01f; i++)
        {
            t.Tick();
            Assert.False(InsideWall(agent.transform.position, wall, 0.2f), $"inside the wall at {agent.transform.position}");
        }
        Assert.Equal(6f, agent.transform.position.Z, 1);
    }

    [Fact]
    public void A_destination_inside_a_wall_brings_the_agent_to_the_wall_and_no_further()
    {
        var wall = Wall(0f);
        var agent = Agent(new Vector3(0, 0, -5f), false);
        agent.SetDestination(new Vector3(0, 0, 0));
        for (int i = 0; i < 300; i++)
        {
            t.Tick();
            Assert.False(InsideWall(agent.transform.position, wall, 0.2f), $"inside the wall at {agent.transform.position}");
        }
        // The near face is at z = -0.25, so this range means close to the wall on the side the
        // agent came from.
        Assert.InRange(agent.transform.position.Z, -1.5f, -0.6f);
    }

    [Fact]
    public void A_destination_set_every_frame_is_not_searched_again_until_it_moves()
    {
        Wall(0f);
        var agent = Agent(new Vector3(0, 0, -5f), false);
        var world = NavigationWorld.Of(t.Engine)!;
        agent.SetDestination(new Vector3(0, 0, 5f));
        t.Tick();
        var first = agent.pathCorners.ToArray();
        // The destination creeps by 0.01 a frame, 0.19 in all, and the path keeps its old last
        // corner. The later jump to x = 3 is large enough to bring a new path.
        for (int i = 0; i < 20; i++) { agent.SetDestination(new Vector3(0.01f * i, 0, 5f)); t.Tick(); }
        Assert.Equal(1, world.BakeCount);
        Assert.Equal(first[^1], agent.pathCorners[^1]);
        agent.SetDestination(new Vector3(3f, 0, 5f));
        t.Tick();
        Assert.Equal(new Vector3(3f, 0, 5f), agent.pathCorners[^1]);
    }
}
