/*
 * Starts the bomb's countdown once and drives it frame by frame. Three paths lead to
 * StartCountdownIfNeeded: the state-change callback, the scheduled routine that waits for the
 * Mission state, and Update as a steady check. Whichever comes first while the conditions hold
 * sets countdownStarted and launches Countdown. That routine feeds frame time into core, runs
 * TickCountdown for each tick core gives back, and terminates the bomb when Timer reaches zero
 * while it is still active.
 */
using System.Collections;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The countdown: it starts once the game is in the Mission state and ticks once per accumulated second.</summary>
public sealed partial class Bomb
{
    void Callback_GameStateChanged(GameState previous, GameState next)
    {
        CountdownLog($"GameStateChanged {previous}->{next} active={Bool(Active)} timer={Timer}");
        if (next == GameState.Mission) StartCountdownIfNeeded();
        // Runs whatever the next state is, so this subscription hears a single change. If that was
        // not Mission, Update or the scheduled routine makes the start later.
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (subscribedManager != null) subscribedManager.OnStateChanged -= Callback_GameStateChanged;
        subscribedManager = null;
    }

    protected override void Update()
    {
        if (!countdownStarted && Active && Timer != 0 && GameManager.Singleton is { } gm && gm != null && gm.State == GameState.Mission)
            StartCountdownIfNeeded();
    }

    void ScheduleCountdownStart()
    {
        if (countdownStartScheduled)
        {
            CountdownLog($"Schedule skipped alreadyScheduled active={Bool(Active)} timer={Timer} {StateText()}");
            return;
        }
        CountdownLog($"Schedule begin active={Bool(Active)} timer={Timer} {StateText()} {NetworkText()}");
        countdownStartScheduled = true;
        countdownStartCoroutine = StartRoutine(CountdownStartRoutine());
    }

    IEnumerator CountdownStartRoutine()
    {
        // The wait also ends when the bomb goes inactive or the game manager is gone;
        // StartCountdownIfNeeded checks the conditions again.
        while (this != null && Active && GameManager.Singleton is { } gm && gm != null && gm.State != GameState.Mission)
            yield return null;
        countdownStartCoroutine = null;
        // Cleared before the start attempt, so a later ScheduleCountdownStart is accepted even if
        // this attempt is blocked.
        countdownStartScheduled = false;
        CountdownLog($"Schedule resolved active={Bool(Active)} timer={Timer} {StateText()}");
        StartCountdownIfNeeded();
    }

    void StartCountdownIfNeeded()
    {
        if (!countdownStarted && CanDriveCountdown() && Active && Timer != 0)
        {
            // Set before the routine starts, so the other paths find the countdown taken.
            countdownStarted = true;
            if (countdownCoroutine is null)
            {
                CountdownLog($"Countdown start timer={Timer} active={Bool(Active)} {StateText()} {NetworkText()}");
                countdownCoroutine = StartRoutine(Countdown());
            }
            return;
        }
        var reason = $"started={Bool(countdownStarted)} canDrive={Bool(CanDriveCountdown())} active={Bool(Active)} timer={Timer} {StateText()} {NetworkText()}";
        // A blocked start can be retried every frame by Update, so a reason is logged when its
        // text differs from the last one.
        if (reason == lastCountdownBlockReason) return;
        lastCountdownBlockReason = reason;
        CountdownLog("Start blocked " + reason);
    }

    IEnumerator Countdown()
    {
        core.ResetAccumulator();
        CountdownLog($"Countdown routine timer={Timer} active={Bool(Active)} {StateText()} {NetworkText()}");
        if (Timer != 0)
        {
            // Skips the starting frame, whose delta time would otherwise count against the timer.
            yield return null;
            while (true)
            {
                if (!Active)
                {
                    CountdownLog($"Countdown break inactive timer={Timer} elapsed={ElapsedSeconds}");
                    break;
                }
                // Single-player mode has no need of a listening network; otherwise losing it ends
                // the countdown without terminating the bomb.
                if (!SinglePlayerMode.Enabled && NetworkManager is not { IsListening: true })
                {
                    CountdownLog($"Countdown break network not listening timer={Timer} elapsed={ElapsedSeconds} {NetworkText()}");
                    break;
                }
                var gm = GameManager.Singleton;
                // Outside Mission no time is accumulated, so the countdown pauses and keeps its
                // routine. Without a game manager it runs on.
                if (gm == null || gm.State == GameState.Mission)
                {
                    // Ticks are drawn until core has none left, so one long frame can tick more
                    // than once.
                    core.Accumulate(Time.DeltaTime);
                    while (core.TryConsumeTick()) TickCountdown();
                }
                if (Timer == 0) break;
                yield return null;
            }
        }
        countdownCoroutine = null;
        // Separates a timer that ran out from the breaks above, which leave the bomb inactive or
        // time on the clock.
        if (Active && Timer == 0)
        {
            CountdownLog($"Timer run out active={Bool(Active)} elapsed={ElapsedSeconds}");
            Terminate(true);
        }
        else CountdownLog($"Countdown end timer={Timer} active={Bool(Active)} elapsed={ElapsedSeconds}");
    }

    void TickCountdown()
    {
        // Core ticks first, so the display and the OnTick listeners get the new value.
        core.Tick();
        ShowTimer((int)Timer);
        OnTick?.Invoke((int)Timer);
        // Once a second, so it is formatted into the log's buffer rather than into a string.
        Log.Info($"{CountdownLogPrefix} Tick timer={Timer} elapsed={ElapsedSeconds} active={Bool(Active)} screen={ScreenName} {StateText()}");
        if (NetworkedAudio != null && NetworkManager is { IsListening: true }) NetworkedAudio.PlayNetworked("Tick");
    }
}
