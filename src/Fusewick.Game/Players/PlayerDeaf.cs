namespace Fusewick;

/// <summary>The Deaf player looks around and zooms in while Focus is held, to read the screen, lights and symbols.</summary>
public sealed class PlayerDeaf : PlayerBase
{
    public override void OnNetworkSpawn() => base.OnNetworkSpawn();

    protected override void OnLocalGameplayInitialized()
    {
        if (interaction != null) interaction.OnActionEvent += Callback_ActionEvent;
    }

    protected override void Update()
    {
        if (!IsLocallyControlled || HudPaused) return;
        controller?.LookAround();
    }

    void Callback_ActionEvent(ActionType type, ActionPhase phase, object? data)
    {
        if (!IsLocallyControlled || type != ActionType.Focus) return;
        zoomed = phase == ActionPhase.Started;
        controller?.Zoom(zoomed);
    }

    protected override void OnDestroy()
    {
        if (interaction != null) interaction.OnActionEvent -= Callback_ActionEvent;
    }
}
