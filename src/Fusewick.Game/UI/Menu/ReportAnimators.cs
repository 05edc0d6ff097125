/*
 * Drives two looping background effects from scheduled ticks of 16 ms. Each animator's Start first
 * calls its own Stop, then stores its target and schedules a Tick that advances a counter by a
 * fixed 0.016 s and writes the element's styles. Stop pauses the schedule and drops the
 * references, but leaves the last written position or picture on the element. The scrolling one
 * may have to wait for layout before it begins, because its tiles are placed from the resolved
 * size.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>A pattern layer and up to three copies scrolling left and down, wrapping seamlessly.</summary>
public sealed class ScrollingPatternBackgroundAnimator
{
    public const float BackgroundScrollSpeedX = 36f;
    public const float BackgroundScrollSpeedY = 36f;
    public const long AnimIntervalMs = 16;

    VisualElement? animatedBackground;
    VisualElement?[] pairedBackgrounds = Array.Empty<VisualElement?>();
    ScheduledItem? backgroundScrollAnimation;
    EventCallback<GeometryChangedEvent>? waitForSize;
    float backgroundScrollProgressX, backgroundScrollProgressY;

    public bool IsRunning => backgroundScrollAnimation is { IsActive: true };
    public (float X, float Y) Progress => (backgroundScrollProgressX, backgroundScrollProgressY);

    public void Start(VisualElement? background) => Start(background, Array.Empty<VisualElement?>());
    public void Start(VisualElement? background, VisualElement? pair) => Start(background, pair is null ? Array.Empty<VisualElement?>() : new[] { pair });

    public void Start(VisualElement? background, VisualElement?[]? pairs)
    {
        Stop();
        animatedBackground = background;
        pairedBackgrounds = pairs ?? Array.Empty<VisualElement?>();
        if (background is null) return;
        // A width of zero means layout has not sized the element yet, so the start is put off
        // until its first geometry change.
        if (background.ResolvedStyle.Width > 0)
        {
            Begin();
            return;
        }
        var target = background;
        // Runs once: it unregisters itself first, then begins only if this element is still the
        // one being animated.
        waitForSize = _ =>
        {
            target.UnregisterCallback(waitForSize!);
            waitForSize = null;
            if (ReferenceEquals(animatedBackground, target)) Begin();
        };
        target.RegisterCallback(waitForSize);
    }

    void Begin()
    {
        var bg = animatedBackground!;
        foreach (var e in pairedBackgrounds.Prepend(bg))
        {
            if (e is null) continue;
            e.Style.Overflow = Overflow.Hidden;
            e.PickingMode = PickingMode.Ignore;
        }
        backgroundScrollProgressX = backgroundScrollProgressY = 0;
        backgroundScrollAnimation = bg.Schedule.Execute(Tick).Every(AnimIntervalMs);
    }

    /// <summary>
    /// One tick adds 36 * 0.016 = 0.576 to each axis, whatever time really passed. The counters
    /// keep growing and are wrapped only when used: with w = 1000 and progress 1010, a is 10, so
    /// the pattern sits at -10 and its copy at 990, closing the gap on the right.
    /// </summary>
    void Tick()
    {
        var bg = animatedBackground;
        if (bg is null) return;
        float w = bg.ResolvedStyle.Width, h = bg.ResolvedStyle.Height;
        if (w <= 0 || h <= 0) return;
        backgroundScrollProgressX += BackgroundScrollSpeedX * 0.016f;
        backgroundScrollProgressY += BackgroundScrollSpeedY * 0.016f;
        float a = backgroundScrollProgressX % w;
        // Two-axis scrolling needs all four tiles of a 2 by 2 grid. The second row sits one height
        // above, at b - h, and fills the strip that opens as b moves down. With fewer than three
        // copies the pattern moves sideways only.
        if (pairedBackgrounds.Length >= 3)
        {
            float b = backgroundScrollProgressY % h;
            Place(bg, -a, b, w, h);
            Place(pairedBackgrounds[0], w - a, b, w, h);
            Place(pairedBackgrounds[1], -a, b - h, w, h);
            Place(pairedBackgrounds[2], w - a, b - h, w, h);
        }
        else
        {
            Place(bg, -a, 0, w, h);
            if (pairedBackgrounds.Length > 0) Place(pairedBackgrounds[0], w - a, 0, w, h);
        }
    }

    static void Place(VisualElement? e, float left, float top, float w, float h)
    {
        if (e is null) return;
        var s = e.Style;
        s.Position = Position.Absolute;
        s.Left = left;
        s.Top = top;
        s.Width = w;
        s.Height = h;
    }

    public void Stop()
    {
        backgroundScrollAnimation?.Pause();
        backgroundScrollAnimation = null;
        // Must come before both fields are cleared, since unregistering needs the element and the
        // same delegate.
        if (animatedBackground is not null && waitForSize is not null) animatedBackground.UnregisterCallback(waitForSize);
        waitForSize = null;
        animatedBackground = null;
        pairedBackgrounds = Array.Empty<VisualElement?>();
        backgroundScrollProgressX = backgroundScrollProgressY = 0;
    }
}

/// <summary>Plays a sequence of sprites as an element's background picture.</summary>
public sealed class SpriteSequenceBackgroundAnimator
{
    public const long AnimIntervalMs = 16;

    VisualElement? target;
    ScheduledItem? scheduledItem;
    Sprite?[]? frames;
    int frameIndex;
    float elapsed, frameDuration;
    bool loop;

    public bool IsRunning => scheduledItem is { IsActive: true };
    public int FrameIndex => frameIndex;

    public void Start(VisualElement? element, Sprite?[]? sequence, float totalDuration, bool loop)
    {
        Stop();
        if (element is null || sequence is null || sequence.Length == 0) return;
        target = element;
        frames = sequence;
        this.loop = loop;
        frameIndex = 0;
        elapsed = 0;
        // Each frame gets an equal share: 0.44 s over 11 frames is 0.04 s each.
        frameDuration = totalDuration / sequence.Length;
        Show(0);
        scheduledItem = element.Schedule.Execute(Tick).Every(AnimIntervalMs);
    }

    void Tick()
    {
        if (target is null || frames is null || frames.Length == 0) return;
        elapsed += 0.016f;
        // With 0.04 s frames, the third tick has 0.048 s elapsed and gives frame 1. A total
        // duration of zero or less keeps i at 0, which holds the first frame.
        int i = frameDuration > 0 ? (int)MathF.Floor(elapsed / frameDuration) : 0;
        int index;
        if (loop) index = i % frames.Length;
        else if (i >= frames.Length)
        {
            // The last frame is shown before Stop, because Stop clears the frames that Show reads.
            Show(frames.Length - 1);
            Stop();
            return;
        }
        else index = Math.Min(i, frames.Length - 1);
        if (index != frameIndex) Show(index);
    }

    void Show(int index)
    {
        frameIndex = index;
        if (target is not null && frames is not null) target.Style.BackgroundImage = Background.FromSprite(frames[index]);
    }

    public void Stop()
    {
        scheduledItem?.Pause();
        scheduledItem = null;
        target = null;
        frames = null;
    }
}
