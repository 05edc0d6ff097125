/*
 * Checks the bomb's lid screen inside a running mission: its material and texture size, and the
 * blink that damage starts. The blink is sampled once before each frame, and the resulting list of
 * on and off values is then measured.
 */
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Players;

public class BombScreenViewTests
{
    [Fact]
    public void The_lid_shows_the_screen_texture_through_the_screen_shader_and_a_mistake_blinks_three_times_in_1_2_s()
    {
        using var w = new PlayerWorld();
        var screen = w.Bomb.Screen!;
        var lid = w.Bomb.Transform.Find("Case/Up Cover/Screen")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("Fusewick/Bomb Screen", lid.SharedMaterial!.Shader.Name);
        Assert.Same(screen.ScreenTexture, lid.SharedMaterial.MainTexture);
        Assert.Equal((512, 256), (screen.ScreenTexture!.Width, screen.ScreenTexture.Height));
        Assert.Equal(1f, lid.SharedMaterial.GetFloat("_ScreenUseObjectSpace"));

        var seen = new List<bool>();
        screen.FlashDamage();
        for (int i = 0; i < 32; i++)
        {
            seen.Add(screen.FlashVisible);
            w.Host.RunFrame();
        }
        // 0.05 s frames: on 0.3 s, off 0.15 s, on, off, on, then off for good.
        var runs = seen.Zip(seen.Skip(1), (a, b) => a != b).Count(x => x);
        // Three blinks give on, off, on, off, on, off, which is five changes. The 32 samples span
        // 1.6 s, so a fourth blink would show.
        Assert.Equal(5, runs);
        Assert.False(screen.FlashVisible);
        Assert.InRange(seen.TakeWhile(v => v).Count(), 6, 7);
    }
}
