namespace Fusewick;

/// <summary>How a bomb ended.</summary>
public enum BombEnd
{
    None,
    Exploded,
    Defused,
}

/// <summary>
/// The bomb's countdown, health and end, without the scene around it. Health never wraps below 0,
/// and the end is latched: whatever arrives after it (a late mistake, a late disarm, a last tick)
/// changes nothing.
/// </summary>
public sealed class BombCore
{
    float accumulator;

    public ushort Health { get; private set; }
    public ushort MaxHealth { get; private set; }
    public uint Timer { get; private set; }
    public uint ElapsedSeconds { get; private set; }
    public bool Active { get; set; }
    public BombEnd End { get; private set; }

    /// <summary>Scaled seconds gathered toward the next tick; below 1 between frames.</summary>
    public float Accumulator => accumulator;

    public int MistakesMade => MaxHealth - Health;

    public void Arm(ushort health, uint length)
    {
        MaxHealth = Health = health;
        Timer = length;
        ElapsedSeconds = 0;
        accumulator = 0;
        End = BombEnd.None;
    }

    public void ResetAccumulator() => accumulator = 0;

    /// <summary>Adds a frame's scaled time; negative or non-finite time adds nothing.</summary>
    public void Accumulate(float scaledDelta)
    {
        if (float.IsFinite(scaledDelta) && scaledDelta > 0) accumulator += scaledDelta;
    }

    /// <summary>Takes one whole second off the accumulator when one is due and the timer still runs.</summary>
    public bool TryConsumeTick()
    {
        if (accumulator < 1f || Timer == 0) return false;
        accumulator -= 1f;
        return true;
    }

    /// <summary>One second: the timer drops (never below 0) and the elapsed count grows.</summary>
    public void Tick()
    {
        if (Timer != 0) Timer--;
        ElapsedSeconds++;
    }

    /// <summary>One mistake. False when it was ignored: the bomb has ended or has no health left.</summary>
    public bool TryTakeDamage()
    {
        if (End != BombEnd.None || Health == 0) return false;
        Health--;
        return true;
    }

    /// <summary>One mistake forgiven, up to the health the bomb was armed with.</summary>
    public bool TryRestoreHealth()
    {
        if (End != BombEnd.None || Health >= MaxHealth) return false;
        Health++;
        return true;
    }

    public bool TryAddTime(uint seconds)
    {
        if (End != BombEnd.None || seconds == 0) return false;
        Timer = (uint)Math.Min((ulong)Timer + seconds, uint.MaxValue);
        return true;
    }

    /// <summary>Latches the end; true only for the first call, which also clears <see cref="Active"/>.</summary>
    public bool TryEnd(bool exploded)
    {
        if (End != BombEnd.None) return false;
        End = exploded ? BombEnd.Exploded : BombEnd.Defused;
        Active = false;
        return true;
    }
}
