/*
 * Logs the ad component's simulated-reward setting, or changes it together with the badge.
 */
using Fusewick.Engine;
using Quillmere;

namespace AdEvent;

/// <summary>"Reward [True|False]": simulated rewards, and the reward badge as its opposite.</summary>
public sealed class Reward : ICmdExecutor
{
    public void Execute(string[] args)
    {
        CommandArgs.RequireAtMostOne(args, nameof(Reward));
        var ad = GameEntry.Ad ?? throw new InvalidOperationException("no ad component");
        if (args.Length == 0)
        {
            Log.Info($"[Reward] {ad.SimulatedRewards}\nTrue 表示直接发放奖励，无激励角标;False 反之");
            return;
        }
        // Parsed before either property is set, so bad text changes neither. "True" gives
        // SimulatedRewards true and RewardIconEnable false.
        bool on = CommandArgs.ParseBool(args[0]);
        ad.SimulatedRewards = on;
        ad.RewardIconEnable = !on;
    }
}
