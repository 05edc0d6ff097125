using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick;

/// <summary>
/// The game's cursor operations. The system cursor is never shown: "showing" only unlocks it.
/// Wherever the pointer is free the game draws its own cursor instead, so a mouse user sees
/// where a click lands; a locked pointer (a player looking around) shows none, and neither does
/// a view that has a pointer of its own or must stay clear (see <see cref="DrawsArrow"/>).
/// </summary>
public sealed class CursorWrapper : Behaviour, IPointerCursor
{
    public const string TexturesResourcePath = "UI/CursorTextures";
    public const bool DisableGlobalCursor = true;

    static CursorWrapper? instance;
    static bool isShown;

    internal static void ResetStatics()
    {
        instance = null;
        isShown = false;
    }

    public Vector2 hotspot = new(30f, 30f);
    public int targetCursorSize = 64;
    public int referenceScreenHeight = 1080;
    public int minCursorSize = 32;
    public int maxCursorSize = 96;
    public Vector2 idleSourceSize = new(111f, 90f);
    public Vector2 pressedSourceSize = new(100f, 78f);
    Vector2 lastPreparedScreenSize;
    int lastPreparedCursorSize;

    public static CursorWrapper? Instance => instance;

    void IPointerCursor.FreeCursor() => FreeCursor();
    void IPointerCursor.ShowCursor() => ShowCursor();
    public static bool IsShown => isShown;

    /// <summary>Whether the pointer is free, so the game draws its cursor.</summary>
    public static bool IsPointerFree => Cursor.LockState != CursorLockMode.Locked;

    /// <summary>
    /// Whether the game draws its arrow: wherever the pointer is free, but not over the focused Blind
    /// player's hand, which is that player's pointer, nor over the manual the Mute player reads zoomed,
    /// whose overlay is put away then. The pause menu wants the arrow whatever lies under it.
    /// </summary>
    public static bool DrawsArrow => IsPointerFree && !ActiveViewKeepsArrowOff();

    static bool ActiveViewKeepsArrowOff()
    {
        if (SinglePlayerMode.ActivePlayer?.GameObject.GetComponent<PlayerBase>() is not { Hud: { } hud } || hud.isPaused) return false;
        return hud.OnVirtualMouse || PlayerMute.ReadingManual();
    }

    public static void LockCursor()
    {
        isShown = false;
        ClearCursorImage();
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
        SoftwareCursor.Visible = false;
    }

    public static void FreeCursor()
    {
        Cursor.LockState = CursorLockMode.None;
        SoftwareCursor.Visible = DrawsArrow;
    }

    public static void HideCursor()
    {
        isShown = false;
        ClearCursorImage();
        Cursor.Visible = false;
    }

    public static void ShowCursor()
    {
        FreeCursor();
        HideCursor();
    }

    /// <summary>The system cursor image stays the default; there is nothing to forget but the state.</summary>
    static void ClearCursorImage() { }

    /// <summary>The cursor size for a screen height: the target size scaled, rounded half to even, clamped.</summary>
    public int ComputeCursorSize(float screenHeight)
    {
        if (referenceScreenHeight <= 0) return targetCursorSize;
        int size = (int)Math.Round(screenHeight / referenceScreenHeight * targetCursorSize, MidpointRounding.ToEven);
        return Math.Clamp(size, minCursorSize, maxCursorSize);
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void Start() => Prepare();

    void Prepare()
    {
        var screen = CanvasSystem.Current?.ScreenSize ?? CanvasSystem.DefaultScreenSize;
        int size = ComputeCursorSize(screen.Y);
        if (screen == lastPreparedScreenSize && size == lastPreparedCursorSize) return;
        lastPreparedScreenSize = screen;
        lastPreparedCursorSize = size;
    }

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(instance, this)) return;
        ClearCursorImage();
        Cursor.Visible = false;
        isShown = false;
        SoftwareCursor.Visible = DrawsArrow;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
