/*
 * Tests the bomb screen on a small hand-made bomb, without a mission: which material slot of the
 * lid shows its picture, and how the red flash blinks. Build makes the objects, and BombScreen
 * does its own set-up once the host runs frames. The host must therefore exist before Build is
 * called, and the lid is read only after a few frames.
 */
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.Game.Tests.Bombs;

/// <summary>The screen on its own object: where its picture goes on the lid, and how its red blink runs.</summary>
public class BombScreenOutputTests
{
    const string Markup =
        """
        <ui:Vellum>
          <ui:VisualElement name="Container">
            <ui:Label name="Timer" />
            <ui:Label name="Mistakes" />
          </ui:VisualElement>
          <ui:VisualElement name="Flash" />
        </ui:Vellum>
        """;

    /// <summary>
    /// The screen object is not handed the lid; it sits beside Case under the same bomb and has to
    /// find the lid through the hierarchy. Renaming or moving these objects would break that
    /// search.
    /// </summary>
    static (BombScreen Screen, MeshRenderer Lid) Build(int slots)
    {
        var bomb = new GameObject("Bomb");
        var caseObject = new GameObject("Case", bomb.Transform);
        var cover = new GameObject("Up Cover", caseObject.Transform);
        var lid = new GameObject("Screen", cover.Transform).AddComponent<MeshRenderer>();
        var plain = new Material(ShaderLibrary.Current.Find(Shader.UnlitName)!) { Name = "Plain" };
        lid.SharedMaterials = Enumerable.Repeat<Material?>(plain, slots).ToArray();
        var screenObject = new GameObject("Bomb Screen", bomb.Transform);
        screenObject.AddComponent<UIDocument>().SourceTemplate = UiTemplate.Parse(Markup, "BombScreen");
        return (screenObject.AddComponent<BombScreen>(), lid);
    }

    /// <summary>
    /// The expected slot is the smaller of 2 and slots - 1: one slot gives 0, two give 1, and three
    /// or four give 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    public void The_screen_picture_takes_the_third_slot_or_the_last_one(int slots, int expected)
    {
        using var host = new HeadlessHost();
        var (screen, lid) = Build(slots);
        host.RunFrames(2);
        var materials = lid.SharedMaterials;
        Assert.Equal(slots, materials.Length);
        for (int i = 0; i < slots; i++)
            Assert.Equal(i == expected, ReferenceEquals(materials[i], screen.ScreenMaterial));
        Assert.NotEqual(0u, lid.RenderingLayerMask & RenderingLayers.Detail);
    }

    [Fact]
    public void Values_given_before_the_first_frame_show_and_a_second_mistake_restarts_the_blinks()
    {
        using var host = new HeadlessHost(0.05f);
        var (screen, _) = Build(3);
        screen.UpdateTimerLabel(75);
        screen.UpdateHealthBar(3, 1);
        host.RunFrames(2);
        Assert.Equal("01:15", screen.TimerText);

        screen.FlashDamage();
        // Three frames are 0.15 s, half of the first lit phase, so the second call lands while the
        // first blink is still showing.
        host.RunFrames(3);
        screen.FlashDamage();
        // 0.3 s on, 0.15 s off, three times from the second call: 1.2 s, 24 frames of 0.05 s.
        var seen = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            seen.Add(screen.FlashVisible);
            host.RunFrames(1);
        }
        // Counts the changes from dark to lit. The first sample has none before it, so a flash
        // that is already lit there is added by hand.
        int blinks = seen.Zip(seen.Skip(1), (a, b) => !a && b).Count(x => x) + (seen[0] ? 1 : 0);
        Assert.Equal(3, blinks);
        Assert.False(screen.FlashVisible);

        screen.FlashDamage();
        host.RunFrames(2);
        Assert.True(screen.FlashVisible);
        screen.ClearDamageFlash();
        Assert.False(screen.FlashVisible);
        // 30 frames are 1.5 s, longer than a full run of blinks, so a run that was not really
        // stopped would light up again.
        host.RunFrames(30);
        Assert.False(screen.FlashVisible);
        Assert.Empty(host.Errors);
    }
}
