using System.Numerics;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Cameras;

/// <summary>
/// Frames the whole battle once it has started: a marker drifts to the centre of every living unit, and every two
/// seconds the camera picks a new spot high behind the player troop farthest from that centre.
/// </summary>
public class CameraFollowScript : Behaviour
{
    public Transform midPoint;
    Vector3 midVec;
    Vector3 camVec;
    float midX;
    float midZ;
    int armyCount;
    Vector3 backestSoldirePos;
    float backestSoldierZ;
    float counter;
    // The living troops' positions from the first pass, for the search of the farthest: every physics step walks
    // both armies, and a battle's army is thousands strong.
    readonly List<Vector3> troopPositions = new();

    protected override void Start()
    {
        camVec = transform.position;
    }

    protected override void FixedUpdate() => setMidPointPosition();

    public void setMidPointPosition()
    {
        var gc = GameController.instance;
        if (gc is null) return;
        midX = 0f;
        midZ = 0f;
        armyCount = 0;
        backestSoldierZ = 0f;
        var troops = gc.troops ?? Array.Empty<GameObject>();
        var enemies = gc.enemies ?? Array.Empty<GameObject>();
        troopPositions.Clear();
        foreach (var t in troops)
        {
            if (!t.IsAlive()) continue;
            var p = t.transform.position;
            troopPositions.Add(p);
            midZ += p.Z;
            midX += p.X;
            armyCount++;
        }
        foreach (var e in enemies)
        {
            if (!e.IsAlive()) continue;
            var p = e.transform.position;
            midZ += p.Z;
            midX += p.X;
            armyCount++;
        }
        // With nobody left the centre is undefined; keep the last one rather than divide by zero.
        if (armyCount > 0)
        {
            midX /= armyCount;
            midZ /= armyCount;
            midVec = new Vector3(midX, 0f, midZ);
        }
        foreach (var p in troopPositions)
        {
            float d = Vector3.Distance(p, midVec);
            if (d > backestSoldierZ)
            {
                backestSoldirePos = p;
                backestSoldierZ = d;
            }
        }
        float step = Time.deltaTime;
        if (midPoint.IsAlive())
        {
            var old = midPoint.position;
            midPoint.position = old + (midVec - old) * Mathf.Clamp01(step);
        }
        counter -= step;
        if (counter < 0f)
        {
            counter = 2f;
            camVec = new Vector3(backestSoldirePos.X, 12f, backestSoldirePos.Z - 10f);
        }
        if (midPoint.IsAlive()) transform.LookAt(midPoint.position, Vector3.UnitY);
        var cam = transform.position;
        transform.position = cam + (camVec - cam) * Mathf.Clamp01(2f * step);
    }
}
