/*
 * Binds the microphone buttons of three lobby seats to click handlers and keeps those buttons
 * hidden. Setup finds the buttons, subscribes one handler per seat and stores the map from client
 * id to seat; Update then hides the buttons again on every frame until Free detaches everything. A
 * click goes through OnMicClicked, which looks up the local client's seat in that map and toggles
 * mute when the seats match. The per-seat arrays share one zero-based index, and a seat whose
 * elements were not found keeps null entries that the loops skip.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;
using Fusewick.Engine.Voice;

/// <summary>
/// The lobby seats' microphone buttons: a click on the local player's own seat toggles that
/// player's mute. Lobby voice is never shown, so while set up the buttons stay hidden.
/// </summary>
public sealed class LobbyVoices : Behaviour
{
    public enum MicVisualState { Passive = 0, Active = 1, Muted = 2 }

    public const float MissingVoiceWarningGraceSeconds = 3.0f;
    const int Seats = 3;

    public Texture2D? MicPassiveTexture;
    public Texture2D? MicActiveTexture;
    public Texture2D? MicMutedTexture;
    public bool debugLog = true;

    VisualElement? monkeysContainer;
    readonly Button?[] micButtons = new Button?[Seats];
    readonly Action?[] micClickHandlers = new Action?[Seats];
    readonly int[] lastVisualStateId = { -1, -1, -1 };
    readonly bool[] missingVoiceLogged = new bool[Seats];
    IReadOnlyDictionary<ulong, int>? playerVisuals;
    bool setupActive;
    float missingVoiceWarningSuppressedUntil;

    public bool IsSetUp => setupActive;

    public static bool ShouldShowLobbyVoiceUi() => false;

    void Info(string line)
    {
        if (debugLog) Log.Info("[LobbyVoices] " + line);
    }

    public void Setup(VisualElement monkeys, IReadOnlyDictionary<ulong, int> visuals)
    {
        // A repeated Setup first detaches the old handlers; otherwise a button found again would
        // run two handlers per click and toggle mute twice.
        if (setupActive) Free();
        setupActive = true;
        monkeysContainer = monkeys;
        playerVisuals = visuals;
        // Measured on the real-time clock: a Setup at 10 seconds gives 13.
        missingVoiceWarningSuppressedUntil = Time.RealtimeSinceStartup + MissingVoiceWarningGraceSeconds;
        for (int i = 0; i < Seats; i++)
        {
            // Element names count from one while the arrays count from zero, so index 0 is Monkey1
            // and index 2 is Monkey3.
            var monkey = monkeys.Q($"Monkey{i + 1}");
            if (monkey is null)
            {
                Log.Warning($"[LobbyVoices] Setup: Monkey{i + 1} not found under Monkeys container.");
                continue;
            }
            var button = monkey.Q<Button>("Microphone");
            if (button is null)
            {
                Log.Warning($"[LobbyVoices] Setup: Microphone button missing for slot {i + 1}.");
                continue;
            }
            // The handler needs its own copy. A lambda over the loop variable would see its final
            // value, 3, for all seats.
            int slot = i;
            micButtons[i] = button;
            // The delegate is kept because Free must unsubscribe this same instance; a new lambda
            // with the same body would not match.
            micClickHandlers[i] = () => OnMicClicked(slot);
            button.Clicked += micClickHandlers[i];
            lastVisualStateId[i] = -1;
            missingVoiceLogged[i] = false;
        }
        Info($"Setup active, mic textures passive={MicPassiveTexture is not null} active={MicActiveTexture is not null} muted={MicMutedTexture is not null}");
        RefreshAllMicIcons(force: true);
    }

    void RefreshAllMicIcons(bool force)
    {
        if (!setupActive || playerVisuals is null || monkeysContainer is null) return;
        // The lobby voice interface is never shown on this build.
        if (!ShouldShowLobbyVoiceUi()) HideAllMicButtons();
    }

    protected override void Update()
    {
        if (setupActive) HideAllMicButtons();
    }

    public void HideAllMicButtons()
    {
        // Does not test setupActive, since Free calls this after clearing that flag.
        for (int i = 0; i < Seats; i++)
        {
            var b = micButtons[i];
            if (b is null) continue;
            b.Style.Display = DisplayStyle.None;
            b.Style.BackgroundImage = StyleKeyword.None;
            lastVisualStateId[i] = -1;
            missingVoiceLogged[i] = false;
        }
    }

    public void RefreshPlayerBindings(IReadOnlyDictionary<ulong, int> visuals)
    {
        // Handlers read this field at click time, so changed seats need no new subscriptions. The
        // caller's dictionary is held by reference, not copied.
        playerVisuals = visuals;
        foreach (var (clientId, slot) in visuals) Info($"RefreshPlayerBindings clientId={clientId} slot={slot}");
        for (int i = 0; i < Seats; i++)
        {
            lastVisualStateId[i] = -1;
            missingVoiceLogged[i] = false;
        }
        RefreshAllMicIcons(force: true);
    }

    public void Free()
    {
        Info("Free");
        setupActive = false;
        // Must come before the loop below, which drops the button references that hiding relies
        // on. The buttons therefore stay hidden after Free.
        HideAllMicButtons();
        for (int i = 0; i < Seats; i++)
        {
            if (micButtons[i] is { } b && micClickHandlers[i] is { } h) b.Clicked -= h;
            micButtons[i] = null;
            micClickHandlers[i] = null;
            lastVisualStateId[i] = -1;
            missingVoiceLogged[i] = false;
        }
        monkeysContainer = null;
        playerVisuals = null;
    }

    protected override void OnDestroy()
    {
        // Free clears setupActive, so a component that was already freed is not freed twice.
        if (setupActive) Free();
    }

    internal void OnMicClicked(int slot)
    {
        var manager = NetworkManager.Singleton;
        if (!setupActive || playerVisuals is null || manager == null) return;
        ulong local = manager.LocalClientId;
        Info($"Mic clicked slot={slot + 1} localClientId={local}");
        // With the map {7: 0, 9: 2} and local client 9, localSlot is 2: a click on index 2 toggles
        // mute, while a click on index 0 only logs a warning. A client missing from the map gets
        // -1, which matches no button.
        int localSlot = playerVisuals.TryGetValue(local, out var s) ? s : -1;
        if (localSlot == slot)
        {
            var chat = LobbyVoiceChat.GetForClient(local);
            if (chat != null) chat.ToggleMute();
            else Log.Warning($"[LobbyVoices] Mic click ignored: no lobby voice object for local clientId={local} (relays={VoiceNetworkProvider.Spawned.Count}).");
            return;
        }
        Log.Warning($"[LobbyVoices] Mic click ignored: slot {slot + 1} is not local player (localSlot={(localSlot >= 0 ? (localSlot + 1).ToString() : "-1")})");
    }

    // Kept for when lobby voice is shown: which icon a seat would draw.
    MicVisualState ResolveMicVisualState(int slot)
    {
        ulong id = GetNetworkIdForSlot(slot);
        // An empty seat and a client without a voice object both show as Passive.
        if (id == ulong.MaxValue) return MicVisualState.Passive;
        var chat = LobbyVoiceChat.GetForClient(id);
        if (chat == null) return MicVisualState.Passive;
        missingVoiceLogged[slot] = false;
        return ToMicVisualState(chat.VisualState);
    }

    Texture2D? GetTexture(MicVisualState state) => state switch
    {
        MicVisualState.Muted => MicMutedTexture,
        MicVisualState.Active => MicActiveTexture,
        _ => MicPassiveTexture,
    };

    /// <summary>
    /// Maps by name instead of casting, so the two enums need not share numbers; any other value
    /// becomes Passive.
    /// </summary>
    static MicVisualState ToMicVisualState(LobbyVoiceChat.MicVisualState s) => s switch
    {
        LobbyVoiceChat.MicVisualState.Active => MicVisualState.Active,
        LobbyVoiceChat.MicVisualState.Muted => MicVisualState.Muted,
        _ => MicVisualState.Passive,
    };

    ulong GetNetworkIdForSlot(int slot)
    {
        if (playerVisuals is null) return ulong.MaxValue;
        // Searches the map backwards, from seat to client. With {7: 0, 9: 2}, seat 2 gives 9 and
        // seat 1 gives ulong.MaxValue, the marker for nobody.
        foreach (var (id, s) in playerVisuals)
            if (s == slot) return id;
        return ulong.MaxValue;
    }

    static Texture2D? LoadMicTexture(string name) => null;

    internal float WarningsSuppressedUntil => missingVoiceWarningSuppressedUntil;
}
