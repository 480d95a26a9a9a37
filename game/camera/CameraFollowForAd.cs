/*
 * Each frame picks the first living troop in the game controller's list, then eases this object
 * toward a spot 3 above it and offsetZ along world Z.
 */
using System.Numerics;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Cameras;

/// <summary>A ride-along camera that trails the first living player troop; it never turns.</summary>
public class CameraFollowForAd : Behaviour
{
    public bool isFront;
    public float offsetZ;
    Transform target;
    Vector3 camPos;

    protected override void Update()
    {
        findFirstPlayer();
        setCamera();
    }

    public void findFirstPlayer()
    {
        var troops = GameController.instance?.troops;
        if (troops is null) return;
        foreach (var t in troops)
        {
            if (!t.IsAlive()) continue;
            target = t.transform;
            return;
        }
    }

    public void setCamera()
    {
        // With no living troop the old target stays, and the camera halts once that is dead.
        if (!target.IsAlive()) return;
        var p = target.position;
        camPos = new Vector3(p.X, p.Y + 3f, isFront ? p.Z + offsetZ : p.Z - offsetZ);
        var cam = transform.position;
        // Closes 4% of the gap at a 0.02 s frame.
        transform.position = cam + (camPos - cam) * Mathf.Clamp01(2f * Time.deltaTime);
    }
}
