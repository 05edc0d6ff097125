using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>Where the mission's models get their ray-cast shapes.</summary>
internal static class Colliders
{
    public static void AddBox(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
    }
}
