/*
 * Start sends the object's agent to the first waypoint, and each arrival seen in Update sends it
 * to the next.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Navigation;

namespace Warline.Game.Sandbox;

/// <summary>Sends its navigation agent from waypoint to waypoint, round and round.</summary>
public sealed class WaypointPatrol : Behaviour
{
    public Vector3[] waypoints = Array.Empty<Vector3>();
    public int laps;

    NavMeshAgent? agent;
    int next;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null && waypoints.Length > 0) agent.SetDestination(waypoints[0]);
    }

    protected override void Update()
    {
        // An empty array must stop here, since the remainder below would divide by zero.
        if (agent is null || waypoints.Length == 0) return;
        if (agent.remainingDistance > agent.stoppingDistance + 0.1f) return;
        next = (next + 1) % waypoints.Length;
        // A lap counts on reaching the last waypoint, before the walk back to the first: with
        // three, next runs 0, 1, 2, 0.
        if (next == 0) laps++;
        agent.SetDestination(waypoints[next]);
    }
}
