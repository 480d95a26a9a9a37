/*
 * Holds one ray hit's results; transform reads through collider, so it throws while collider is
 * null.
 */
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Physics;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public Transform transform => collider.transform;
}
