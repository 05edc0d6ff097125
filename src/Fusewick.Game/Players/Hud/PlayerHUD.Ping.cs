/*
 * Drives the warning icon from the ping the lobby records for this device. RefreshPing decides
 * between shown and hidden; it runs when the display starts, on lobby ping changes and from the
 * timer in Update. Blink, called later in that same Update, only sets the opacity of an icon
 * already shown. The flag pingHudActive gates the refreshes by event and by timer, while the lobby
 * subscription stays until UnbindPingEvents.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>The network warning: a blinking icon while this device's ping is 250 ms or more.</summary>
public sealed partial class PlayerHUD
{
    public void SetPingMonitorActive(bool active)
    {
        if (!active)
        {
            pingHudActive = false;
            HideWarning();
            return;
        }
        if (isLocalPlayerHud) StartPingDisplay();
    }

    void StartPingDisplay()
    {
        if (networkWarningIcon is null) return;
        pingHudActive = true;
        // The refresh below is immediate, so the next timed one is due a full interval later.
        pingRefreshTimer = 0f;
        RefreshPing();
    }

    void BindPingEvents()
    {
        // Both a gain of control and a mission start call this; the flag keeps it to one
        // subscription. Without a lobby the flag stays false, so a later call tries again.
        if (pingEventsBound) return;
        var lobby = LobbyHandler.Handler;
        if (lobby == null) return;
        pingChanged = change =>
        {
            if (pingHudActive && NetworkManager.Singleton is { } m && change.Key == m.LocalClientId) RefreshPing();
        };
        lobby.PlayerPings.OnDictionaryChanged += pingChanged;
        // Remembered so that unbinding reaches the lobby subscribed to, even if Handler has
        // changed.
        pingLobby = lobby;
        pingEventsBound = true;
    }

    void UnbindPingEvents()
    {
        if (pingEventsBound && pingLobby != null && pingChanged is not null) pingLobby.PlayerPings.OnDictionaryChanged -= pingChanged;
        pingEventsBound = false;
        pingLobby = null;
        pingChanged = null;
    }

    /// <summary>This device's ping in milliseconds as the lobby records it; 0 without an entry.</summary>
    public static ushort LocalPing()
    {
        var lobby = LobbyHandler.Handler;
        var manager = NetworkManager.Singleton;
        if (lobby == null || manager == null) return 0;
        return lobby.PlayerPings.TryGetValue(manager.LocalClientId, out var ms) ? ms : (ushort)0;
    }

    void RefreshPing()
    {
        if (networkWarningIcon is null || LobbyHandler.Handler == null || NetworkManager.Singleton == null) return;
        // At 249 ms the icon is hidden, at 250 ms it is shown.
        if (LocalPing() >= HighPingThresholdMs)
        {
            if (networkWarningIcon.Style.Display.Value == DisplayStyle.None)
            {
                networkWarningIcon.Style.Display = DisplayStyle.Flex;
                networkWarningIcon.Visible = true;
            }
            return;
        }
        HideWarning();
    }

    void HideWarning()
    {
        if (networkWarningIcon is null) return;
        networkWarningIcon.Visible = false;
        networkWarningIcon.Style.Display = DisplayStyle.None;
        networkWarningIcon.Style.Opacity = 0f;
        // The next warning then starts in its lit phase.
        networkBlinkTimer = 0f;
    }

    void Blink()
    {
        if (networkWarningIcon is null || networkWarningIcon.Style.Display.Value == DisplayStyle.None) return;
        networkBlinkTimer += Time.DeltaTime;
        // Even phases are lit: with 0.5 s phases, 0.3 s gives phase 0 (lit), 0.7 s phase 1 (dark),
        // 1.2 s phase 2 (lit).
        bool on = (int)MathF.Floor(networkBlinkTimer / NetworkBlinkInterval) % 2 == 0;
        networkWarningIcon.Style.Opacity = on ? 1f : 0f;
    }

    /// <summary>Whether the warning icon is shown at this moment of its blink.</summary>
    public bool NetworkWarningLit => networkWarningIcon is not null
        && networkWarningIcon.Style.Display.Value != DisplayStyle.None && networkWarningIcon.Style.Opacity.Value > 0.5f;
}
