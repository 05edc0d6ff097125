using System.Numerics;
using Fusewick.Content.Models;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>
/// What makes the bomb's case read as a bomb: steel corner guards, screws in the lid, a bezel
/// round the screen and hazard stripes along the long sides. It is one baked mesh without a
/// collider, so it changes nothing that pointers hit, and it keeps off the module sockets.
/// </summary>
internal static class BombCaseDetail
{
    static readonly Color Steel = new(0.32f, 0.33f, 0.35f);
    static readonly Color Screw = new(0.72f, 0.72f, 0.7f);
    static readonly Color Slot = new(0.15f, 0.15f, 0.15f);
    static readonly Color Bezel = new(0.08f, 0.08f, 0.09f);
    static readonly Color Hazard = new(0.95f, 0.75f, 0.1f);
    static readonly Color HazardDark = new(0.1f, 0.1f, 0.1f);

    /// <param name="caseSize">The case's box, standing on the bomb's origin.</param>
    /// <param name="screenCentre">The screen's middle on the lid, in the bomb's frame.</param>
    /// <param name="screenSize">The screen's size across X and Z.</param>
    public static void Build(Transform bomb, Vector3 caseSize, Vector3 screenCentre, Vector2 screenSize)
    {
        var h = caseSize / 2f;
        float lid = caseSize.Y + 0.01f;
        var kit = new ModelKit();
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
        {
            kit.Rounded(new Vector3(sx * (h.X - 0.012f), h.Y + 0.004f, sz * (h.Z - 0.012f)), new Vector3(0.04f, caseSize.Y + 0.016f, 0.04f), 0.012f, Steel, steps: 1);
            var screw = new Vector3(sx * (h.X - 0.035f), lid + 0.002f, sz * (h.Z - 0.035f));
            kit.Rod(screw, 0.009f, 0.004f, Screw, segments: 8)
                .Box(screw + new Vector3(0, 0.0022f, 0), new Vector3(0.013f, 0.001f, 0.0025f), Slot, new Vector3(0, sx * sz * 35f, 0));
        }

        // The bezel: a low frame round the screen, proud of the lid by a few millimetres.
        float bw = 0.012f, bh = 0.005f, y = lid + bh / 2f;
        kit.Box(screenCentre with { X = screenCentre.X - screenSize.X / 2f - bw / 2f, Y = y }, new Vector3(bw, bh, screenSize.Y + 2 * bw), Bezel)
            .Box(screenCentre with { X = screenCentre.X + screenSize.X / 2f + bw / 2f, Y = y }, new Vector3(bw, bh, screenSize.Y + 2 * bw), Bezel)
            .Box(screenCentre with { Y = y, Z = screenCentre.Z - screenSize.Y / 2f - bw / 2f }, new Vector3(screenSize.X, bh, bw), Bezel)
            .Box(screenCentre with { Y = y, Z = screenCentre.Z + screenSize.Y / 2f + bw / 2f }, new Vector3(screenSize.X, bh, bw), Bezel);

        // Hazard stripes along both long sides, between the corner guards.
        const int stripes = 11;
        float span = caseSize.X - 0.08f, step = span / stripes;
        foreach (var sz in new[] { -1f, 1f })
        for (int i = 0; i < stripes; i++)
        {
            float x = -span / 2f + step * (i + 0.5f);
            kit.Box(new Vector3(x, caseSize.Y * 0.3f, sz * (h.Z + 0.001f)), new Vector3(step, 0.03f, 0.002f), i % 2 == 0 ? Hazard : HazardDark);
        }
        var go = new GameObject("Case Detail", bomb);
        kit.Attach(go, "Bomb Case Detail");
    }
}
