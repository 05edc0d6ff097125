/*
 * Carries one ray hit; a default value has a null Collider, so read Transform and GameObject only
 * after a hit.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, int TriangleIndex = -1)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}
